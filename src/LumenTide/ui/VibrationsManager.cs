using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Haptics;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.UI;

/// <summary>
/// Turns race events into haptics, at most one per short cooldown: a request inside the cooldown
/// is dropped, not queued. The cooldown counts game time, so it lasts longer in slow motion and does
/// not run out while time is frozen. Lives for the whole run.
/// </summary>
public sealed class VibrationsManager : Component
{
    public bool isOnCoolDown;
    public readonly float cooldown = 0.1f;

    public static VibrationsManager? instance;

    static VibrationsManager() => RunState.Register(() => instance = null);

    public static VibrationsManager Instance => SingleInstance.FindOrCreate(ref instance);

    protected override void OnCreated()
    {
        if (!SingleInstance.RegisterRunWide(ref instance, this)) return;
        PlayerController.OnBoostStarted.Add(this, OnBoostStarted);
        GameManager.OnGameOver.Add(this, OnGameOver);
        FeedbackSignals.Subscribe(this);
    }

    /// <summary>Plays a haptic of the kind unless the cooldown runs.</summary>
    public void DoVibro(HapticKind hapticType)
    {
        if (isOnCoolDown) return;
        HapticPlayer.Of(Engine).Play(hapticType);
        isOnCoolDown = true;
        CallAfter(cooldown, resetCoolDown ??= ResetCoolDown);
    }

    /// <summary>A light tap, for scene events to bind to.</summary>
    public void DoVibrationIfNotOnCooldown() => DoVibro(HapticKind.LightImpact);

    public void ResetCoolDown() => isOnCoolDown = false;

    private Action? resetCoolDown;

    internal void OnBoostStarted() => DoVibro(HapticKind.HeavyImpact);
    internal void OnPickUp() => DoVibro(HapticKind.LightImpact);
    internal void OnBotDie() => DoVibro(HapticKind.HeavyImpact);
    internal void OnBotHit() => DoVibro(HapticKind.MediumImpact);

    private void OnGameOver(bool won)
    {
        if (!won) DoVibro(HapticKind.Failure);
    }
}
