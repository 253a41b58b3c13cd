using LumenTide.Platform;
using LumenTide.Platform.UI;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.UI;

/// <summary>
/// The bar of the jet's way from start to finish. It moves only while the race runs and eases
/// towards the jet's progress at the game's pace, so slow motion slows it too.
/// </summary>
public sealed class LevelProgressBar : Component
{
    public UiImage? fillImage;
    public float fillAmount;
    public float targetFill;
    public PlayerController? playerController;

    protected override void OnCreated()
    {
        if (fillImage != null) fillImage.FillAmount = 0f;
        GameManager.OnGameStarted.Add(this, () => Enabled = true);
        GameManager.OnGameOver.Add(this, _ => Enabled = false);
        playerController = GameManager.Registered?.PlayerController;
        Enabled = false;
    }

    protected override void OnPhysicsStep()
    {
        if (playerController is { IsDestroyed: false } jet) targetFill = jet.LevelPercent;
    }

    protected override void OnFrame()
    {
        float t = Math.Clamp(Clock.DeltaTime * 5f, 0f, 1f);
        fillAmount += (targetFill - fillAmount) * t;
        if (fillImage != null) fillImage.FillAmount = fillAmount;
    }
}
