/*
 * Keeps the sound card in step with the mixer's voices by mark and sweep. Each Update clears the
 * Seen marks, then starts a sound for every voice with a new id or adjusts the one already
 * playing, and finally stops the sounds whose voice is gone. SoundsOf converts a clip on first use
 * and caches it, so later voices only need an alias. Without a device, Update and Dispose return
 * at once and nothing is loaded.
 */
using LumenTide.Platform;
using LumenTide.Platform.Audio;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// Plays the engine's sound voices through the sound card. Each clip is turned into 16-bit
/// sound data once; overlapping voices of one clip play on aliases of it, kept for reuse. With
/// no sound device the game runs silent after one warning.
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    private sealed class ClipSounds
    {
        public Sound Source;
        /// <summary>
        /// Stopped aliases waiting for reuse; one in use is held by its entry in the playing list
        /// instead, never by both.
        /// </summary>
        public readonly Stack<Sound> FreeAliases = new();
    }

    /// <summary>
    /// Volume and Pitch hold the values last sent to the sound, so Update can tell when a change is
    /// worth sending.
    /// </summary>
    private struct Playing
    {
        public int VoiceId;
        public Sound Sound;
        public ClipSounds Clip;
        public float Volume;
        public float Pitch;
        public bool Seen;
    }

    private readonly Engine engine;
    private readonly bool available;
    /// <summary>
    /// Keyed by the clip object itself, so two clips with equal samples get separate sounds.
    /// </summary>
    private readonly Dictionary<SoundClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Playing> playing = new(SoundMixer.MaxVoices);

    public SoundOutput(Engine engine)
    {
        this.engine = engine;
        // The audio library reports a missing device in its own words; the game says it once, in its log.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaErrorSilencer.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        available = Raylib.IsAudioDeviceReady();
        if (!available) engine.Log.Warning("No sound device is available; the game runs silent.");
    }

    public void Update()
    {
        if (!available) return;
        var mixer = SoundMixer.Of(engine);
        var voices = mixer.Voices;
        for (int i = 0; i < playing.Count; i++)
        {
            var p = playing[i];
            p.Seen = false;
            // Playing is a struct, so the indexer gives a copy and the change must be written
            // back.
            playing[i] = p;
        }

        for (int v = 0; v < voices.Length; v++)
        {
            ref readonly var voice = ref voices[v];
            int at = IndexOf(voice.Id);
            float volume = voice.Volume * mixer.OutputVolume;
            if (at < 0)
            {
                var clip = SoundsOf(voice.Clip);
                var sound = clip.FreeAliases.Count > 0 ? clip.FreeAliases.Pop() : Raylib.LoadSoundAlias(clip.Source);
                Raylib.SetSoundVolume(sound, volume);
                Raylib.SetSoundPitch(sound, voice.Pitch);
                Raylib.PlaySound(sound);
                playing.Add(new Playing { VoiceId = voice.Id, Sound = sound, Clip = clip, Volume = volume, Pitch = voice.Pitch, Seen = true });
                continue;
            }
            var p = playing[at];
            p.Seen = true;
            // Changes of up to 0.001 are not sent; since the stored value then stays put, slow
            // drift adds up until it crosses the limit.
            if (MathF.Abs(p.Volume - volume) > 1e-3f)
            {
                Raylib.SetSoundVolume(p.Sound, volume);
                p.Volume = volume;
            }
            if (MathF.Abs(p.Pitch - voice.Pitch) > 1e-3f)
            {
                Raylib.SetSoundPitch(p.Sound, voice.Pitch);
                p.Pitch = voice.Pitch;
            }
            // A looping voice starts over when its sound reaches the end.
            if (voice.Loop && !Raylib.IsSoundPlaying(p.Sound)) Raylib.PlaySound(p.Sound);
            playing[at] = p;
        }

        // Walks backwards because RemoveAt shifts the later entries down, and those have already
        // been checked.
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            if (p.Seen) continue;
            Raylib.StopSound(p.Sound);
            p.Clip.FreeAliases.Push(p.Sound);
            playing.RemoveAt(i);
        }
    }

    private int IndexOf(int voiceId)
    {
        for (int i = 0; i < playing.Count; i++)
            if (playing[i].VoiceId == voiceId) return i;
        return -1;
    }

    private ClipSounds SoundsOf(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var sounds)) return sounds;
        var samples = clip.Samples;
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = Raylib.MemAlloc((uint)(Math.Max(1, samples.Length) * sizeof(short))),
        };
        // Samples outside -1..1 are clamped first, as the cast to short could not hold them: 1
        // gives 32767, -1 gives -32767 and 0.5 gives 16383.
        var pcm = (short*)wave.Data;
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        sounds = new ClipSounds { Source = Raylib.LoadSoundFromWave(wave) };
        // The sound has its own copy of the data by now, so the wave's buffer, taken from raylib's
        // allocator, can go back to it.
        Raylib.UnloadWave(wave);
        clips[clip] = sounds;
        return sounds;
    }

    public void Dispose()
    {
        if (!available) return;
        foreach (var p in playing) Raylib.StopSound(p.Sound);
        foreach (var c in clips.Values)
        {
            while (c.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(c.FreeAliases.Pop());
            Raylib.UnloadSound(c.Source);
        }
        foreach (var p in playing) Raylib.UnloadSoundAlias(p.Sound);
        playing.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
