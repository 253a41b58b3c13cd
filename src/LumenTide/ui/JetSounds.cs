using LumenTide.Platform;
using LumenTide.Platform.Audio;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.UI;

/// <summary>
/// The jet's own sounds: an engine hum that rises in pitch and loudness with the jet's speed while
/// the race runs, and a splash on every landing. Goes with the jet's scene.
/// </summary>
public sealed class JetSounds : Component
{
    public PlayerController? jet;
    /// <summary>Plays the hum as its looping main clip.</summary>
    public SoundSource? engineSource;
    /// <summary>Plays the splashes once each, over the hum.</summary>
    public SoundSource? effectsSource;
    public SoundClip[] splashSounds = Array.Empty<SoundClip>();

    public float idlePitch = 0.7f;
    public float topPitch = 1.6f;
    public float idleVolume = 0.12f;
    public float topVolume = 0.4f;

    protected override void OnCreated() => PlayerController.OnLanding.Add(this, OnLanding);

    protected override void OnFrame()
    {
        if (jet == null || engineSource == null) return;
        bool running = GameManager.GameStarted && !jet.IsDead;
        if (!running)
        {
            if (engineSource.IsPlaying) engineSource.Stop();
            return;
        }
        if (!engineSource.IsPlaying) engineSource.Play();
        float top = MathF.Max(1f, jet.MaxSpeed);
        float t = Math.Clamp(jet.Body.Velocity.Length() / top, 0f, 1f);
        engineSource.Pitch = idlePitch + (topPitch - idlePitch) * t;
        // In the air the engine races a little higher, with nothing to push against.
        if (!jet.IsGrounded) engineSource.Pitch *= 1.12f;
        engineSource.Volume = idleVolume + (topVolume - idleVolume) * t;
    }

    private void OnLanding()
    {
        if (effectsSource == null || splashSounds.Length == 0) return;
        effectsSource.PlayOnce(splashSounds[Engine.Random.Range(0, splashSounds.Length)]);
    }
}
