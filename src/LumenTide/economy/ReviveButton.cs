using LumenTide.Platform;
using LumenTide.Platform.Audio;
using LumenTide.Platform.UI;

namespace LumenTide.Economy;

/// <summary>
/// A countdown offer on the lose screen: while shown, a clock ticks and a gold background drains
/// over <see cref="ReviveDisplayTime"/> real seconds, then the button hides itself. What a press
/// does is bound to its button.
/// </summary>
public sealed class ReviveButton : Component
{
    public UiImage? goldBackground;
    /// <summary>Real seconds the offer stays; above 0.</summary>
    public float ReviveDisplayTime = 5f;
    public float timer;
    public SoundClip? clockSound;
    public SoundSource? audioSource;

    protected override void OnCreated()
    {
        if (audioSource == null) return;
        audioSource.Clip = clockSound;
        audioSource.Loop = true;
    }

    protected override void OnEnabled()
    {
        audioSource?.Play();
        ResetTimer();
    }

    protected override void OnFrame()
    {
        float left = ReviveDisplayTime > 0f ? 1f - timer / ReviveDisplayTime : 0f;
        if (goldBackground != null) goldBackground.FillAmount = left;
        if (timer > ReviveDisplayTime)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Real time: the offer runs out while the race's time is frozen or slowed.
        timer += Clock.UnscaledDeltaTime;
    }

    protected override void OnDisabled() => audioSource?.Stop();

    /// <summary>Starts the countdown again from full.</summary>
    public void ResetTimer()
    {
        timer = 0f;
        if (goldBackground != null) goldBackground.FillAmount = 1f;
    }
}
