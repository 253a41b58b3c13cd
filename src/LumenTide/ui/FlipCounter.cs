using LumenTide.Platform;
using LumenTide.Platform.Tweening;
using LumenTide.Platform.UI;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.UI;

/// <summary>
/// Pops "1x Backflip!", "2x Backflip!", ... at each full flip of one jump. The pop runs in real
/// time, so it plays at full speed during slow motion and while time stands still; the shrink
/// that follows waits in game time.
/// </summary>
public sealed class FlipCounter : Component
{
    public UiText? text;
    public int count;

    protected override void OnCreated()
    {
        PlayerController.OnLanding.Add(this, () => count = 0);
        PlayerController.OnFullFlip.Add(this, Pop);
        GameManager.OnGameOver.Add(this, won =>
        {
            if (won) SceneObject.SetActive(false);
        });
        if (text != null) text.Transform.LocalScale = Vec3.Zero;
    }

    private void Pop()
    {
        count++;
        if (text == null) return;
        text.Text = count + "x Backflip!";
        var t = text.Transform;
        Tweens.StopAllOf(t);
        t.LocalScale = Vec3.Zero;
        Tweens.Scale(t, 1f, 0.4f).WithEase(EaseKind.OutBack).InRealTime().WhenCompleted(() =>
            Tweens.Scale(t, 0f, 0.3f).WithEase(EaseKind.InBack).WithDelay(0.5f));
    }
}
