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
        if (text != null)
        {
            text.Transform.LocalScale = Vec3.Zero;
            // The pop and the shrink are made with the counter, stopped, and played at every flip.
            popIn = PopIn(text.Transform);
            popOut = PopOut(text.Transform);
            popIn.Cancel();
            popOut.Cancel();
        }
    }

    // The texts of the counts a jump reaches, made once; a longer streak is written out as it comes.
    private static readonly string[] texts = Enumerable.Range(1, 16).Select(n => n + "x Backflip!").ToArray();

    // The pop and the shrink after it, one of each played again at every flip.
    private Tween? popIn, popOut;
    private Action? shrink;

    private void Pop()
    {
        count++;
        if (text == null) return;
        text.Text = count <= texts.Length ? texts[count - 1] : count + "x Backflip!";
        var t = text.Transform;
        Tweens.StopAllOf(t);
        t.LocalScale = Vec3.Zero;
        if (popIn != null && popIn.Target == t) popIn.Restart();
        else popIn = PopIn(t);
    }

    private Tween PopIn(SceneTransform t) => Tweens.Scale(t, 1f, 0.4f).WithEase(EaseKind.OutBack).InRealTime().WhenCompleted(shrink ??= Shrink);

    private static Tween PopOut(SceneTransform t) => Tweens.Scale(t, 0f, 0.3f).WithEase(EaseKind.InBack).WithDelay(0.5f);

    private void Shrink()
    {
        if (text == null) return;
        var t = text.Transform;
        if (popOut != null && popOut.Target == t) popOut.Restart();
        else popOut = PopOut(t);
    }
}
