/*
 * Checks how sound sources take and release voices in the engine's mixer, and the sample data of
 * the synthesised clips. The playback tests put a SoundSource on a headless host, advance real
 * time and read IsPlaying or the mixer's voices. Their clips come from Beep and are silent, since
 * only length and identity matter there. The last test needs no host and inspects the samples
 * directly.
 */
using LumenTide.Platform.Audio;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Presentation;

public class SoundTests
{
    /// <summary>
    /// The sample count is seconds times the sample rate, cut to a whole number. Each call makes a
    /// new clip, which the voice-stealing test needs to tell clips apart by reference.
    /// </summary>
    private static SoundClip Beep(float seconds) => new("beep", new float[(int)(seconds * SoundSynth.SampleRate)]);

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_even_while_time_is_frozen()
    {
        using var host = new HeadlessHost();
        var source = host.Engine.CreateObject("speaker").Add<SoundSource>(s => s.Clip = Beep(0.5f));
        host.Engine.Clock.TimeScale = 0f;
        source.Play();
        // 0.4 s is inside the 0.5 s clip; the next 0.2 s carry it to 0.6 s, past the end.
        host.RunRealSeconds(0.4f);
        Assert.True(source.IsPlaying);
        host.RunRealSeconds(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_play_once_sounds_overlap_it()
    {
        using var host = new HeadlessHost();
        var source = host.Engine.CreateObject("speaker").Add<SoundSource>(s => { s.Clip = Beep(0.2f); s.Loop = true; });
        source.Play();
        source.PlayOnce(Beep(1f));
        source.PlayOnce(Beep(1f));
        var mixer = SoundMixer.Of(host.Engine);
        Assert.Equal(3, mixer.Voices.Length);
        // Two seconds outlast the 1 s one-shots and ten rounds of the 0.2 s loop.
        host.RunRealSeconds(2f);
        Assert.Equal(1, mixer.Voices.Length);   // the loop goes on, the one-shots ended
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_falls_silent_and_a_missing_clip_is_logged()
    {
        using var host = new HeadlessHost();
        var source = host.Engine.CreateObject("speaker").Add<SoundSource>(s => { s.Clip = Beep(5f); s.PlayOnCreate = true; });
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);
        host.RunFrame();
        Assert.False(source.IsPlaying);

        var empty = host.Engine.CreateObject("mute").Add<SoundSource>();
        // Playing without a clip must not throw: it leaves the source silent and writes to the
        // engine's log.
        empty.Play();
        Assert.False(empty.IsPlaying);
        Assert.True(host.Engine.Log.Contains("without a clip"));
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_one_shot_makes_room()
    {
        using var host = new HeadlessHost();
        var source = host.Engine.CreateObject("speaker").Add<SoundSource>();
        var first = Beep(3f);
        source.PlayOnce(first);
        // Starts at 1 because the first clip already holds a voice, so the loop fills the mixer
        // exactly. No frame runs in between, so no voice ends by itself.
        for (int i = 1; i < SoundMixer.MaxVoices; i++) source.PlayOnce(Beep(3f));
        var latest = Beep(3f);
        source.PlayOnce(latest);
        var voices = SoundMixer.Of(host.Engine).Voices;
        Assert.Equal(SoundMixer.MaxVoices, voices.Length);
        // Voices are listed oldest first: with the first clip dropped, another heads the list and
        // the newest stands last.
        Assert.NotSame(first, voices[0].Clip);
        Assert.Same(latest, voices[^1].Clip);
    }

    [Fact]
    public void The_synthesised_clips_stay_in_range_repeat_exactly_and_the_hum_loops_without_a_click()
    {
        foreach (var clip in new[] { SoundSynth.CoinChime(1), SoundSynth.ExplosionBurst(3), SoundSynth.ClockTick(), SoundSynth.EngineHum(), SoundSynth.Whoosh(), SoundSynth.ButtonPop() })
        {
            Assert.True(clip.Length > 0.05f, clip.Name);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        }
        Assert.Equal(SoundSynth.ExplosionBurst(3).Samples, SoundSynth.ExplosionBurst(3).Samples);
        var hum = SoundSynth.EngineHum(61.3f).Samples;
        // When the clip loops, playback goes from the last sample to the first. That step may be
        // no larger than the largest one between neighbours inside the clip, or it would be heard
        // as a click.
        float step = MathF.Abs(hum[0] - hum[^1]);
        float largest = Enumerable.Range(1, hum.Length - 1).Max(i => MathF.Abs(hum[i] - hum[i - 1]));
        Assert.True(step <= largest, $"the loop jumps by {step} where the wave never moves more than {largest} a sample");
    }
}
