namespace LumenTide.Platform.Audio;

/// <summary>
/// Plays sounds for its object: a main <see cref="Clip"/> started by <see cref="Play"/> (looping when
/// <see cref="Loop"/>), and any number of one-shot clips by <see cref="PlayOnce"/> over whatever
/// already plays. Sound runs on real time, so slow motion does not stretch it. Disabling or
/// destroying the source silences it. A missing clip is logged and nothing plays.
/// </summary>
public sealed class SoundSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnCreate { get; set; }

    /// <summary>0 (silent) to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed of its sounds: 1 as recorded, 2 an octave up. Kept between 0.25 and 4.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.25f, 4f);
    }

    /// <summary>Any of its sounds is playing.</summary>
    public bool IsPlaying => IsAttached && SoundMixer.Of(Engine).AnyOf(this);

    /// <summary>Starts the main clip from its beginning (stopping the main clip if it was playing).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Log.Warning($"The sound source on {Name} was asked to play without a clip.");
            return;
        }
        if (!IsActiveAndEnabled) return;
        var mixer = SoundMixer.Of(Engine);
        mixer.StopAllOf(this, mainOnly: true);
        mixer.Start(Clip, this, 1f, Loop, isMain: true);
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOnce(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"The sound source on {Name} was asked to play a missing clip once.");
            return;
        }
        if (!IsActiveAndEnabled) return;
        SoundMixer.Of(Engine).Start(clip, this, Math.Clamp(volumeScale, 0f, 1f), loop: false, isMain: false);
    }

    /// <summary>Stops every sound of this source.</summary>
    public void Stop()
    {
        if (IsAttached) SoundMixer.Of(Engine).StopAllOf(this);
    }

    protected override void OnCreated()
    {
        if (PlayOnCreate) Play();
    }

    protected override void OnDisabled() => Stop();
}
