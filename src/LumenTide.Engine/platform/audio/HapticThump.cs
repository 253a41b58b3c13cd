using LumenTide.Platform.Haptics;

namespace LumenTide.Platform.Audio;

/// <summary>
/// A haptic output for machines without a vibration motor: each haptic is a short, low thump
/// through the sound output, stronger for heavier kinds, so events are felt through the speakers.
/// Silent when the sound is muted or there is no sound device, like every other sound.
/// </summary>
public sealed class HapticThump : IHapticOutput
{
    private readonly SoundMixer mixer;
    private readonly SoundClip[] thumps = new SoundClip[4];

    public HapticThump(Engine engine)
    {
        mixer = SoundMixer.Of(engine);
        thumps[(int)HapticKind.LightImpact] = SoundSynth.Thump(0.35f, 95f, 0.06f);
        thumps[(int)HapticKind.MediumImpact] = SoundSynth.Thump(0.6f, 75f, 0.09f);
        thumps[(int)HapticKind.HeavyImpact] = SoundSynth.Thump(0.95f, 55f, 0.14f);
        thumps[(int)HapticKind.Failure] = SoundSynth.DoubleBuzz();
    }

    public void Play(HapticKind kind)
    {
        int i = (int)kind;
        // Kinds the game does not use feel like a light tap.
        var clip = i >= 0 && i < thumps.Length ? thumps[i] : thumps[0];
        mixer.Start(clip, null, 1f, loop: false, isMain: false);
    }
}
