namespace LumenTide.Platform.Audio;

/// <summary>A sound: mono samples from −1 to 1 at <see cref="SampleRate"/> per second, made in code (see <see cref="SoundSynth"/>).</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = SoundSynth.SampleRate)
    {
        Name = name;
        if (sampleRate <= 0)
        {
            Log.Warning($"The sound clip {name} has the sample rate {sampleRate}; it is played at {SoundSynth.SampleRate}.");
            sampleRate = SoundSynth.SampleRate;
        }
        Samples = samples ?? Array.Empty<float>();
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
