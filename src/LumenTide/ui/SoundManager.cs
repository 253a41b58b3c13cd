using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Audio;

namespace LumenTide.UI;

/// <summary>
/// The level's sound effects: a random coin sound at every pickup, over whatever plays, and on
/// request a random explosion, at most once per cooldown of real time. Goes with its scene.
/// </summary>
public sealed class SoundManager : Component
{
    public SoundSource? source;
    public SoundClip[] coinSounds = Array.Empty<SoundClip>();
    public SoundClip[] explosionSounds = Array.Empty<SoundClip>();
    public Cooldown explosionSound = new(0.5f);

    public static SoundManager? instance;

    static SoundManager() => RunState.Register(() => instance = null);

    /// <summary>The sound manager of the loaded level, if it has one.</summary>
    public static SoundManager? Instance => SingleInstance.LevelBound(instance);

    protected override void OnCreated()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        if (coinSounds.Length == 0) Log.Warning($"The sound manager on {Name} has no coin sounds.");
        if (explosionSounds.Length == 0) Log.Warning($"The sound manager on {Name} has no explosion sounds.");
        FeedbackSignals.Subscribe(this);
    }

    public void OnCoinPickUp() => PlayRandom(coinSounds);

    public void OnExplosion()
    {
        if (!explosionSound.IsElapsed) return;
        explosionSound.Reset();
        PlayRandom(explosionSounds);
    }

    private void PlayRandom(SoundClip[] clips)
    {
        if (clips.Length == 0 || source == null) return;
        source.PlayOnce(clips[Engine.Random.Range(0, clips.Length)]);
    }
}
