using LumenTide.Platform.Audio;

namespace LumenTide.UI;

/// <summary>
/// The race's sound clips, made once for the run and shared by every level, so a level load does
/// not synthesise them again and the sound output uploads each clip once.
/// </summary>
internal static class FeedbackClips
{
    private static readonly Lazy<SoundClip[]> coins = new(() => [SoundSynth.CoinChime(0), SoundSynth.CoinChime(1), SoundSynth.CoinChime(2), SoundSynth.CoinChime(3)]);
    private static readonly Lazy<SoundClip[]> explosions = new(() => [SoundSynth.ExplosionBurst(0), SoundSynth.ExplosionBurst(1), SoundSynth.ExplosionBurst(2)]);
    private static readonly Lazy<SoundClip[]> splashes = new(() => [SoundSynth.Splash(0), SoundSynth.Splash(1)]);
    private static readonly Lazy<SoundClip> hum = new(() => SoundSynth.EngineHum(62f));

    public static SoundClip[] Coins => coins.Value;
    public static SoundClip[] Explosions => explosions.Value;
    public static SoundClip[] Splashes => splashes.Value;
    public static SoundClip EngineHum => hum.Value;
}
