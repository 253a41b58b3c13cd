/*
 * Runs the time control against a headless host and reads the results from the engine's clock.
 * Each clock test creates the host first and then takes TimeManager.Instance, which is there
 * without being added. DoSlowMotion is given the target scale, then attack, hold and release in
 * real seconds; the fifth argument is 0 throughout. A request takes effect as frames run, so the
 * tests step the host between calling and checking. The normal state they expect back is a scale
 * of 1 and a physics step of 0.02.
 */
using LumenTide.Platform.Hosting;
using LumenTide.Race;

namespace LumenTide.Tests.Race;

public class TimeManagerTests
{
    [Fact]
    public void Finish_slow_motion_drops_a_frame_later_holds_real_seconds_and_restores_exactly()
    {
        using var host = new HeadlessHost();
        var clock = host.Engine.Clock;
        var tm = TimeManager.Instance;
        host.RunFrame();
        tm.DoSlowMotion(0.3f, 0f, 4f, 0.5f, 0f);
        // The request alone changes nothing yet; the scale drops on the next frame.
        Assert.Equal(1f, clock.TimeScale);
        host.RunFrame();
        Assert.Equal(0.3f, clock.TimeScale);
        // The physics step shrinks with the scale, here to 0.3 * 0.02 = 0.006, so physics keeps
        // its number of steps per real second.
        Assert.Equal(0.3f * 0.02f, clock.FixedDeltaTime, 6);
        Assert.True(tm.IsInSlowMotion);

        // The hold lasts 4 real seconds, not 4 / 0.3.
        float start = clock.RealTimeSinceStartup;
        // Counted in scaled time, the hold would take about 13.3 real seconds and miss the range
        // below. The 1000 is a frame limit that keeps a broken hold from looping forever.
        host.RunUntil(() => clock.TimeScale > 0.3f, 1000);
        Assert.InRange(clock.RealTimeSinceStartup - start, 4f, 4.1f);

        // While it eases back, the physics step stays in proportion to the scale.
        Assert.Equal(clock.TimeScale * 0.02f, clock.FixedDeltaTime, 6);
        host.RunUntil(() => !tm.IsInSlowMotion, 1000);
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal(0.02f, clock.FixedDeltaTime);
    }

    [Fact]
    public void Without_attack_and_release_the_normal_scale_returns_right_after_the_hold()
    {
        using var host = new HeadlessHost();
        var clock = host.Engine.Clock;
        var tm = TimeManager.Instance;
        tm.DoSlowMotion(0.5f, 0f, 1f, 0f, 0f);
        host.RunFrame();
        Assert.Equal(0.5f, clock.TimeScale);
        host.RunRealSeconds(1f);
        // One more frame lets the end of the hold be noticed; with a release of 0 the scale then
        // goes straight back to 1.
        host.RunFrame();
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(tm.IsInSlowMotion);
    }

    [Fact]
    public void An_attack_eases_down_through_physics_steps()
    {
        using var host = new HeadlessHost();
        var clock = host.Engine.Clock;
        TimeManager.Instance.DoSlowMotion(0.2f, 0.5f, 1f, 0f, 0f);
        var seen = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
            seen.Add(clock.TimeScale);
        }
        // A value well between 1 and 0.2 shows the scale was eased; a jump would leave none.
        Assert.Contains(seen, s => s is > 0.25f and < 0.95f);
        Assert.Equal(0.2f, seen.Min(), 4);
        // Compares neighbouring frames until the scale comes within 0.0001 of its target, so the
        // later return to 1 is left out. Up to there no frame may rise, apart from a rounding
        // error of 0.00001.
        Assert.True(seen.Zip(seen.Skip(1)).TakeWhile(p => p.Second > 0.2001f).All(p => p.Second <= p.First + 1e-5f));
    }

    [Fact]
    public void Stop_mid_hold_and_a_new_slow_motion_restore_the_normal_values_first()
    {
        using var host = new HeadlessHost();
        var clock = host.Engine.Clock;
        var tm = TimeManager.Instance;
        tm.DoSlowMotion(0.3f, 0f, 4f, 0.5f, 0f);
        host.RunFrames(30);
        tm.StopSlowMotion();
        Assert.False(tm.IsInSlowMotion);
        Assert.Equal((1f, 0.02f), (clock.TimeScale, clock.FixedDeltaTime));

        clock.TimeScale = 0f; // another part froze time
        tm.DoSlowMotion(0.5f, 0f, 1f, 0f, 0f);
        // The new request puts the scale back to 1 at once, before any frame runs, so the slow
        // motion does not start from the frozen 0.
        Assert.Equal(1f, clock.TimeScale);
        host.RunFrame();
        Assert.Equal(0.5f, clock.TimeScale);
    }

    [Fact]
    public void Freeze_sets_the_scale_to_zero_and_leaves_the_physics_step()
    {
        using var host = new HeadlessHost();
        var clock = host.Engine.Clock;
        // A step other than the usual 0.02 shows that freezing neither scales nor resets it.
        clock.FixedDeltaTime = 0.01f;
        var tm = TimeManager.Instance;
        tm.FreezeTime(true);
        Assert.Equal((0f, 0.01f), (clock.TimeScale, clock.FixedDeltaTime));
        tm.FreezeTime(false);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void A_second_time_control_removes_itself()
    {
        using var host = new HeadlessHost();
        var first = TimeManager.Instance;
        var second = host.Engine.CreateObject("again").Add<TimeManager>();
        // The duplicate is destroyed during Add itself, with no frame in between, and the first
        // one stays the instance.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, TimeManager.Instance);
        Assert.True(first.SceneObject.KeptAcrossLoads);
    }

    /// <summary>The quarter points tell the sine from a straight line or another in-out curve.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.14644661f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.85355339f)]
    [InlineData(1f, 1f)]
    public void Ease_in_out_sine(float x, float expected) => Assert.Equal(expected, TimeManager.EaseInOutSin(x), 5);

    /// <summary>
    /// However slow the slow motion, scale 0 included, it ends after its attack, hold and release
    /// in real seconds and leaves the exact normal values; the finish's own request is a row.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.3f, 0f, 4f, 0.5f)]
    public void A_slow_motion_to_any_scale_ends_on_real_time(float scale, float attack, float hold, float release)
    {
        using var host = new HeadlessHost();
        var clock = host.Engine.Clock;
        var tm = TimeManager.Instance;
        tm.DoSlowMotion(scale, attack, hold, release, 0f);
        float start = clock.RealTimeSinceStartup;
        // At scale 0 game time stands still, so a hold measured in it would never finish; the
        // frame limit turns that into a failure.
        Assert.True(host.RunUntil(() => !tm.IsInSlowMotion, 60 * 30), "the slow motion never ended");
        // For the finish's row this means between 4.5 and 4.6 real seconds.
        Assert.InRange(clock.RealTimeSinceStartup - start, attack + hold + release, attack + hold + release + 0.1f);
        Assert.Equal((1f, 0.02f), (clock.TimeScale, clock.FixedDeltaTime));
    }
}
