namespace LumenTide.Platform.Audio;

/// <summary>
/// The game's sounds, made from sine waves and noise when first asked for: no sound files ship
/// with the game. Each recipe gives the same samples every time for the same arguments.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A bright two-note chime for a coin; <paramref name="variant"/> picks one of a few pitches.</summary>
    public static SoundClip CoinChime(int variant = 0)
    {
        // Two notes a fifth apart, the second a little later, each a bell of a few partials.
        float[] roots = { 1318.5f, 1396.9f, 1568f, 1174.7f };
        float root = roots[((variant % roots.Length) + roots.Length) % roots.Length];
        var s = new float[(int)(0.45f * SampleRate)];
        AddBell(s, 0f, root, 0.5f, 9f);
        AddBell(s, 0.07f, root * 1.5f, 0.45f, 7f);
        Normalize(s, 0.8f);
        return new SoundClip($"coin chime {variant}", s);
    }

    /// <summary>A deep explosion: a burst of darkening noise over a falling rumble; seeds give variations.</summary>
    public static SoundClip ExplosionBurst(int seed = 0)
    {
        var rng = new Random(seed);
        int n = (int)(1.2f * SampleRate);
        var s = new float[n];
        float low = 0f, lower = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)rng.NextDouble() * 2f - 1f;
            // A one-pole low-pass whose cut-off falls over time darkens the blast.
            float cut = 0.5f * MathF.Exp(-t * 3f) + 0.02f;
            low += (noise - low) * cut;
            lower += (low - lower) * 0.08f;
            float rumble = MathF.Sin(MathF.Tau * (55f - 25f * t) * t) * MathF.Exp(-t * 2.5f);
            float attack = MathF.Min(1f, t / 0.004f);
            s[i] = attack * (low * MathF.Exp(-t * 4f) * 1.2f + lower * 2f * MathF.Exp(-t * 2f) + rumble * 0.6f);
        }
        Normalize(s, 0.9f);
        return new SoundClip($"explosion {seed}", s);
    }

    /// <summary>One tick of a clock: a short woody click, about a tenth of a second, for a countdown that loops it every second.</summary>
    public static SoundClip ClockTick()
    {
        var rng = new Random(7);
        var s = new float[SampleRate];
        float hp = 0f, prev = 0f;
        for (int i = 0; i < (int)(0.09f * SampleRate); i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)rng.NextDouble() * 2f - 1f;
            hp = 0.7f * (hp + noise - prev);
            prev = noise;
            s[i] = (hp * 0.5f * MathF.Exp(-t * 120f) + MathF.Sin(MathF.Tau * 2100f * t) * MathF.Exp(-t * 60f) * 0.7f);
        }
        Normalize(s, 0.6f);
        return new SoundClip("clock tick", s);
    }

    /// <summary>
    /// A seamless loop of an engine's hum at <paramref name="baseFrequency"/> Hz: a buzzy tone with a
    /// slow throb. Every partial completes whole cycles in the loop, so it repeats without a click.
    /// </summary>
    public static SoundClip EngineHum(float baseFrequency = 70f)
    {
        if (!(baseFrequency > 0f)) baseFrequency = 70f;
        const float loopSeconds = 1f;
        int n = (int)(loopSeconds * SampleRate);
        // Round to whole cycles per loop so the end meets the start.
        float f = MathF.Round(baseFrequency * loopSeconds) / loopSeconds;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            for (int h = 1; h <= 6; h++) v += MathF.Sin(MathF.Tau * f * h * t) / (h * 0.8f + 0.2f);
            float throb = 0.8f + 0.2f * MathF.Sin(MathF.Tau * 8f * t);
            s[i] = MathF.Tanh(v * 0.7f) * throb;
        }
        Normalize(s, 0.5f);
        return new SoundClip($"engine hum {f:0}", s);
    }

    /// <summary>A rushing whoosh (a boost, a jump): noise swept up through a band.</summary>
    public static SoundClip Whoosh(float seconds = 0.6f)
    {
        var rng = new Random(11);
        int n = (int)(MathF.Max(0.05f, seconds) * SampleRate);
        var s = new float[n];
        float band = 0f, low = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            float noise = (float)rng.NextDouble() * 2f - 1f;
            float cut = 0.03f + 0.35f * x;
            low += (noise - low) * cut;
            band += (low - band) * 0.02f;
            float env = MathF.Sin(MathF.PI * x);
            s[i] = (low - band) * env * env;
        }
        Normalize(s, 0.7f);
        return new SoundClip("whoosh", s);
    }

    /// <summary>A soft, short pop for interface buttons.</summary>
    public static SoundClip ButtonPop()
    {
        var s = new float[(int)(0.08f * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(MathF.Tau * (900f - 4000f * t) * t) * MathF.Exp(-t * 50f);
        }
        Normalize(s, 0.6f);
        return new SoundClip("button pop", s);
    }

    /// <summary>
    /// A short, low thump of <paramref name="strength"/> (0 to 1) at <paramref name="frequency"/> Hz:
    /// felt more than heard, it stands in for a vibration on machines without a motor.
    /// </summary>
    public static SoundClip Thump(float strength, float frequency, float seconds)
    {
        var s = new float[(int)(MathF.Max(0.02f, seconds) * SampleRate)];
        float decay = 4f / MathF.Max(0.02f, seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch drops a little as it fades, like a knock on a hollow body.
            float f = frequency * (1f - 0.3f * t / seconds);
            s[i] = MathF.Sin(MathF.Tau * f * t) * MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * decay);
        }
        Normalize(s, Math.Clamp(strength, 0f, 1f) * 0.9f);
        return new SoundClip($"thump {frequency:0}", s);
    }

    /// <summary>Two quick, rough buzzes: the feel of a refused action.</summary>
    public static SoundClip DoubleBuzz()
    {
        var s = new float[(int)(0.26f * SampleRate)];
        foreach (float start in new[] { 0f, 0.14f })
        {
            int from = (int)(start * SampleRate);
            for (int i = 0; i < (int)(0.1f * SampleRate) && from + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float square = MathF.Sign(MathF.Sin(MathF.Tau * 110f * t));
                s[from + i] += (0.6f * square + 0.4f * MathF.Sin(MathF.Tau * 55f * t)) * MathF.Exp(-t * 25f);
            }
        }
        Normalize(s, 0.7f);
        return new SoundClip("double buzz", s);
    }

    /// <summary>A splash: a burst of bright noise that darkens and fades, for a landing on water.</summary>
    public static SoundClip Splash(int seed = 0)
    {
        var rng = new Random(100 + seed);
        int n = (int)(0.55f * SampleRate);
        var s = new float[n];
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)rng.NextDouble() * 2f - 1f;
            float cut = 0.6f * MathF.Exp(-t * 6f) + 0.05f;
            low += (noise - low) * cut;
            // Droplets: sparse bright ticks in the tail.
            float drop = rng.NextDouble() < 0.002 ? (float)rng.NextDouble() : 0f;
            s[i] = (low * 1.4f + (noise - low) * 0.3f) * MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * 7f) + drop * MathF.Exp(-t * 3f);
        }
        Normalize(s, 0.75f);
        return new SoundClip($"splash {seed}", s);
    }

    private static void AddBell(float[] s, float start, float frequency, float amplitude, float decay)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * decay);
            s[i] += amplitude * env * (MathF.Sin(MathF.Tau * frequency * t) + 0.35f * MathF.Sin(MathF.Tau * frequency * 2.76f * t) * MathF.Exp(-t * decay * 2f));
        }
    }

    /// <summary>Scales the samples so that the loudest reaches <paramref name="peak"/>.</summary>
    private static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
