using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Audio;

namespace LumenTide.UI;

/// <summary>
/// The level's sound effects: a random coin sound per pickup and a random explosion sound at
/// most once per cooldown. One per level scene; a second one removes itself.
/// </summary>
public sealed class SoundManager : Component
{
    private static SoundManager? instance;

    public SoundSource? source;
    public SoundClip[] coinSounds = Array.Empty<SoundClip>();
    public SoundClip[] explosionSounds = Array.Empty<SoundClip>();
    public Cooldown explosionSound = new(0.5f);

    static SoundManager() => RunState.Register(() => instance = null);

    /// <summary>The level's sound manager, or null when the level has none.</summary>
    public static SoundManager? Instance => SingleInstance.LevelBound(instance);

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
    }

    public void OnCoinPickUp() => PlayRandom(coinSounds);

    /// <summary>An explosion sound, unless one played less than the cooldown ago (real time).</summary>
    public void OnExplosion()
    {
        if (!explosionSound.IsElapsed) return;
        explosionSound.Reset();
        PlayRandom(explosionSounds);
    }

    private void PlayRandom(SoundClip[] clips)
    {
        if (source == null || clips.Length == 0) return;
        source.PlayOnce(clips[Engine.Random.Range(0, clips.Length)]);
    }
}
