namespace LumenTide.Platform.Audio;

/// <summary>
/// What the engine's sound sources are playing: a fixed set of voices, moved on in real time
/// every frame; a one-shot voice ends when its clip does. Headless runs stop here (nothing is
/// heard); the desktop host's sound output plays the voices listed in <see cref="Voices"/>.
/// When every voice is busy, the oldest one-shot makes room.
/// </summary>
public sealed class SoundMixer : IFrameService
{
    public const int MaxVoices = 32;

    private readonly SoundVoice[] voices = new SoundVoice[MaxVoices];
    private int count;
    private int nextId = 1;

    public static SoundMixer Of(Engine engine) => engine.GetService(static e =>
    {
        var mixer = new SoundMixer();
        e.AddFrameService(mixer);
        return mixer;
    });

    /// <summary>The voices playing now, oldest first.</summary>
    public ReadOnlySpan<SoundVoice> Voices => voices.AsSpan(0, count);

    /// <summary>Master volume applied by the sound output (0 to 1).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Sound switched off by the player: voices still run their course, unheard.</summary>
    public bool Muted { get; set; }

    /// <summary>The volume the output plays at: nothing while muted.</summary>
    public float OutputVolume => Muted ? 0f : MasterVolume;

    internal int Start(SoundClip clip, SoundSource? source, float volumeScale, bool loop, bool isMain)
    {
        if (count == MaxVoices && !DropOldestOneShot()) return 0;
        int id = nextId++;
        voices[count++] = new SoundVoice
        {
            Id = id, Clip = clip, Source = source, VolumeScale = volumeScale, Loop = loop, IsMain = isMain,
            Volume = (source?.Volume ?? 1f) * volumeScale, Pitch = source?.Pitch ?? 1f,
        };
        return id;
    }

    internal void StopAllOf(SoundSource source, bool mainOnly = false)
    {
        for (int i = count - 1; i >= 0; i--)
            if (voices[i].Source == source && (!mainOnly || voices[i].IsMain)) RemoveAt(i);
    }

    internal bool AnyOf(SoundSource source)
    {
        for (int i = 0; i < count; i++)
            if (voices[i].Source == source) return true;
        return false;
    }

    public void UpdateFrame(GameClock clock)
    {
        float dt = clock.UnscaledDeltaTime;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var v = ref voices[i];
            if (v.Source is { } s)
            {
                if (s.IsDestroyed || !s.IsActiveAndEnabled)
                {
                    RemoveAt(i);
                    continue;
                }
                v.Volume = s.Volume * v.VolumeScale;
                v.Pitch = s.Pitch;
                v.Loop = v.IsMain ? s.Loop : v.Loop;
            }
            v.Position += dt * v.Pitch;
            float length = v.Clip.Length;
            if (v.Position >= length)
            {
                if (v.Loop && length > 0f) v.Position %= length;
                else RemoveAt(i);
            }
        }
    }

    private bool DropOldestOneShot()
    {
        for (int i = 0; i < count; i++)
        {
            if (!voices[i].Loop)
            {
                RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    // Keeps the oldest-first order: the output matches voices by id, not by slot.
    private void RemoveAt(int index)
    {
        Array.Copy(voices, index + 1, voices, index, count - index - 1);
        voices[--count] = default;
    }
}
