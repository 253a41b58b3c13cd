/*
 * Checks how pickups and explosions become voices in the engine's SoundMixer, and how muting and
 * pitch affect those voices. Most tests start from Level(), which wires a SoundManager to a source
 * and a few synthesized clips, then trigger it by signal or by direct call. They read the result
 * from the mixer, whose voices disappear once their clips have run out.
 */
using LumenTide.Platform;
using LumenTide.Platform.Audio;
using LumenTide.Platform.Hosting;
using LumenTide.Track;
using LumenTide.UI;

namespace LumenTide.Tests.Feedback;

public class SoundFeedbackTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. The number of coin clips set here,
    /// three, is the number the random pick test expects to see.
    /// </summary>
    private static (HeadlessHost Host, SoundManager Sounds, SoundMixer Mixer) Level()
    {
        var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Sounds");
        var source = obj.Add<SoundSource>();
        var sounds = obj.Add<SoundManager>(m =>
        {
            m.source = source;
            m.coinSounds = [SoundSynth.CoinChime(0), SoundSynth.CoinChime(1), SoundSynth.CoinChime(2)];
            m.explosionSounds = [SoundSynth.ExplosionBurst(0), SoundSynth.ExplosionBurst(1)];
        });
        return (host, sounds, SoundMixer.Of(host.Engine));
    }

    [Fact]
    public void Three_pickups_in_one_frame_play_three_coin_sounds_over_each_other()
    {
        var (host, sounds, mixer) = Level();
        using var _ = host;
        for (int i = 0; i < 3; i++) Collectable.OnCollectablePickUp.Raise();

        var voices = mixer.Voices.ToArray();
        Assert.Equal(3, voices.Length);
        Assert.All(voices, v => Assert.StartsWith("coin chime", v.Clip.Name));
    }

    [Fact]
    public void Coin_clips_are_picked_at_random_among_all_of_them()
    {
        var (host, sounds, mixer) = Level();
        using var _ = host;
        var seen = new HashSet<string>();
        // No frames run inside the loop, so the last voice is the one just added. With even picks
        // among three clips, the chance that 40 of them miss one is about 3 in ten million.
        for (int i = 0; i < 40; i++)
        {
            sounds.OnCoinPickUp();
            seen.Add(mixer.Voices[^1].Clip.Name);
        }
        Assert.Equal(3, seen.Count);
    }

    // The explosion cooldown counts real time: slow motion does not let a second one through sooner.
    [Theory]
    [InlineData(0.3f, 1f, 1)]
    [InlineData(0.3f, 0.2f, 1)]
    [InlineData(0.6f, 1f, 2)]
    [InlineData(0.6f, 0.2f, 2)]
    public void Explosions_inside_half_a_second_of_real_time_play_once(float gapSeconds, float timeScale, int played)
    {
        var (host, sounds, mixer) = Level();
        using var _ = host;
        // Puts the first explosion a full second after the start, well beyond the half second
        // under test.
        host.RunRealSeconds(1f);
        host.Engine.Clock.TimeScale = timeScale;
        sounds.OnExplosion();
        host.RunRealSeconds(gapSeconds);
        sounds.OnExplosion();

        // This counts voices still in the mixer, so the cases that expect 2 also need the first
        // burst to be there 0.6 s later.
        Assert.Equal(played, mixer.Voices.ToArray().Count(v => v.Clip.Name.StartsWith("explosion")));
    }

    [Fact]
    public void Muted_sound_keeps_its_voices_but_plays_them_at_no_volume()
    {
        var (host, sounds, mixer) = Level();
        using var _ = host;
        mixer.Muted = true;
        sounds.OnCoinPickUp();
        // Muting works on the output and not on the voices: the pickup still adds one, and only
        // the volume drops to zero.
        Assert.Equal(1, mixer.Voices.Length);
        Assert.Equal(0f, mixer.OutputVolume);
    }

    [Fact]
    public void A_pitched_voice_runs_through_its_clip_faster()
    {
        using var host = new HeadlessHost();
        var source = host.Engine.CreateObject("Hum").Add<SoundSource>(s => s.Pitch = 2f);
        // As many samples as the sample rate make one second of sound, which pitch 2 runs through
        // in 0.5 s. The voice is therefore still there at 0.45 s and gone at 0.55 s.
        var clip = new SoundClip("one second", new float[SoundSynth.SampleRate]);
        source.PlayOnce(clip);
        var mixer = SoundMixer.Of(host.Engine);
        host.RunRealSeconds(0.45f);
        Assert.Equal(1, mixer.Voices.Length);
        host.RunRealSeconds(0.1f);
        Assert.Equal(0, mixer.Voices.Length);
    }
}
