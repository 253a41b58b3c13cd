namespace LumenTide.Platform.Audio;

/// <summary>
/// One sound being played: which clip, for which source, how loud, whether it loops, and how far
/// it has got. <see cref="Id"/> is unique in the run, so the sound output can tell a new voice from
/// one it already plays.
/// </summary>
public struct SoundVoice
{
    public int Id;
    public SoundClip Clip;
    public SoundSource? Source;
    /// <summary>The voice's own share of its source's volume (a play-once's scale).</summary>
    public float VolumeScale;
    /// <summary>The volume it plays at now: the source's volume times <see cref="VolumeScale"/>.</summary>
    public float Volume;
    public bool Loop;
    /// <summary>Playback speed (its source's pitch): 1 as recorded.</summary>
    public float Pitch;
    /// <summary>The source's main clip (started by Play), not a play-once.</summary>
    public bool IsMain;
    /// <summary>Seconds played (real time; sound ignores the time scale).</summary>
    public float Position;
}
