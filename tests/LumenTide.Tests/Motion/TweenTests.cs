/*
 * Checks how tweens run over time: clocks, easing, delays, callbacks, stopping, and their place
 * within a frame. Each test starts tweens after creating its own host, since they run on that
 * host's engine, and then steps frames at 60 to the second, so that frame counts translate
 * directly into expected values. Most tweens read and write a captured local through a getter and
 * a setter; the rest drive transforms. Several tests also check that the runner has no tween left
 * alive.
 */
using LumenTide.Platform;
using LumenTide.Platform.Curves;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Tweening;

namespace LumenTide.Tests.Motion;

public class TweenTests
{
    [Fact]
    public void Real_time_tweens_ignore_the_time_scale_and_game_time_ones_follow_it()
    {
        using var host = new HeadlessHost();
        host.Engine.Clock.TimeScale = 0.3f;
        float real = 0f, game = 0f;
        Tweens.Float(() => real, v => real = v, 1f, 1f).WithEase(EaseKind.Linear).InRealTime();
        Tweens.Float(() => game, v => game = v, 1f, 1f).WithEase(EaseKind.Linear);

        // Thirty frames are 0.5 seconds of real time, but only 0.15 seconds of game time at a
        // scale of 0.3. With linear easing over 1 second the values equal those times.
        host.RunFrames(30);

        Assert.Equal(0.5f, real, 3);
        Assert.Equal(0.15f, game, 3);
    }

    [Fact]
    public void Without_an_ease_a_tween_uses_the_default_quadratic_ease_out()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        var tween = Tweens.Float(() => v, x => v = x, 10f, 1f);
        host.RunFrames(30);
        Assert.Equal(EaseKind.OutQuad, tween.Ease);
        // Halfway through, quadratic ease-out gives 1 - (1 - 0.5)² = 0.75, so 7.5 of 10; a linear
        // tween would stand at 5.
        Assert.Equal(7.5f, v, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_with_completion_jumps_to_the_end_and_completes_once_without_leaves_it(bool complete)
    {
        using var host = new HeadlessHost();
        float v = 0f;
        int completed = 0;
        var tween = Tweens.Float(() => v, x => v = x, 8f, 1f).WithEase(EaseKind.Linear).WhenCompleted(() => completed++);
        // A quarter of the second has passed, so the tween is stopped while it is clearly under
        // way.
        host.RunFrames(15);
        float midway = v;

        if (complete) tween.Finish();
        else tween.Cancel();
        // Runs well past the tween's natural end, so a stopped tween that still wrote values or
        // completed would be caught.
        host.RunFrames(120);
        if (complete) tween.Finish(); // a second stop does nothing

        Assert.False(tween.IsAlive);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(complete ? 8f : midway, v);
        Assert.Equal(0, TweenRunner.Of(host.Engine).AliveCount);
    }

    [Fact]
    public void After_its_delay_a_tween_reads_its_start_value_then_writes_before_each_update_callback()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        var log = new List<string>();
        var tween = Tweens.Float(() => v, x => v = x, 10f, 0.5f)
            .WithEase(EaseKind.Linear)
            .WithDelay(0.5f)
            .WhenStarted(() => log.Add($"start {v}"))
            .WhenUpdated(() => log.Add("update"))
            .WhenCompleted(() => log.Add($"done {v}"));

        host.RunFrames(20);
        v = 4f; // changed during the delay: the tween starts from here
        // The delay of 0.5 seconds lasts 30 frames. After 20 + 9 = 29 the tween is still waiting.
        host.RunFrames(9);
        Assert.False(tween.HasStarted);
        // Now at frame 45, or 0.75 seconds: 0.25 seconds into a tween of 0.5.
        host.RunFrames(16);
        Assert.True(tween.HasStarted);
        Assert.Equal(7f, v, 1); // half way from 4 to 10

        host.RunFrames(30);
        // The start entry comes first, so no update callback ran during the delay, and its 4 shows
        // that the start callback runs before the first value is written.
        Assert.Equal("start 4", log[0]);
        Assert.Equal("done 10", log[^1]);
        Assert.All(log.Skip(1).SkipLast(1), l => Assert.Equal("update", l));
    }

    [Fact]
    public void Finishing_a_tween_whose_completion_starts_another_lets_that_one_be_finished_at_once()
    {
        // A field-of-view bounce: out to 60, and on completion back to the resting 40.
        using var host = new HeadlessHost();
        float fov = 40f;
        Tween? back = null;
        var outward = Tweens.Float(() => fov, v => fov = v, 60f, 0.5f)
            .WhenCompleted(() => back = Tweens.Float(() => fov, v => fov = v, 40f, 0.5f));
        host.RunFrames(10);

        // Finishing runs the completion callback before it returns, so the second tween already
        // exists on the next lines. It has not written anything yet, which is why the value is
        // still 60.
        outward.Finish();
        Assert.Equal(60f, fov);
        Assert.True(back!.IsAlive);
        back.Finish();

        Assert.Equal(40f, fov);
        // Neither tween may write again after being finished.
        host.RunFrames(60);
        Assert.Equal(40f, fov);
    }

    /// <summary>
    /// One second takes 60 frames in real time, but 1 / 0.3 = 3.33 seconds, or 200 frames, in
    /// slowed game time. The one frame of slack allows for rounding in the summed steps.
    /// </summary>
    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 200)]
    public void Delayed_calls_count_their_own_clock(bool realTime, int expectedFrame)
    {
        using var host = new HeadlessHost();
        host.Engine.Clock.TimeScale = 0.3f;
        // A call that never comes leaves -1, which fails the range check.
        long calledAt = -1;
        Tweens.After(1f, () => calledAt = host.Engine.Clock.FrameCount, realTime);

        host.RunFrames(400);

        Assert.InRange(calledAt, expectedFrame, expectedFrame + 1);
    }

    [Fact]
    public void Real_time_delayed_calls_run_while_time_stands_still()
    {
        using var host = new HeadlessHost();
        // With a scale of 0 game time does not advance, so only the real-time call can come due,
        // after about 30 of the 60 frames.
        host.Engine.Clock.TimeScale = 0f;
        bool real = false, game = false;
        Tweens.After(0.5f, () => real = true, realTime: true);
        Tweens.After(0.5f, () => game = true);
        host.RunFrames(60);
        Assert.True(real);
        Assert.False(game);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_silently()
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("box");
        int callbacks = 0;
        Tweens.Move(obj.Transform, new Vec3(5, 0, 0), 1f).WhenUpdated(() => callbacks++).WhenCompleted(() => callbacks++);
        // A delayed call has no object of its own; the target ties it to the box, so it ends with
        // it.
        Tweens.After(0.5f, () => callbacks++, target: obj.Transform);
        host.RunFrames(5);
        int before = callbacks;

        obj.Destroy();
        // The 90 frames cover both the 1-second move and the 0.5-second call, so either would have
        // fired if still alive.
        host.RunFrames(90);

        Assert.Equal(before, callbacks);
        Assert.Equal(0, TweenRunner.Of(host.Engine).AliveCount);
        Assert.Equal(0, host.Engine.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Stopping_the_tweens_of_a_scene_object_leaves_other_objects_alone()
    {
        using var host = new HeadlessHost();
        var text = host.Engine.CreateObject("text");
        var other = host.Engine.CreateObject("other");
        var scale = Tweens.Scale(text.Transform, 2f, 1f);
        var move = Tweens.MoveLocal(text.Transform, Vec3.One, 1f);
        var untouched = Tweens.Scale(other.Transform, 2f, 1f);
        host.RunFrames(10);
        var scaleNow = text.Transform.LocalScale;

        // The return value counts the tweens stopped. They were started on the transform, yet are
        // found through its scene object.
        Assert.Equal(2, Tweens.StopAllOf(text));
        host.RunFrames(10);

        Assert.False(scale.IsAlive);
        Assert.False(move.IsAlive);
        Assert.True(untouched.IsAlive);
        // Stopping leaves the scale where it was, neither finished nor put back.
        Assert.Equal(scaleNow, text.Transform.LocalScale);
    }

    [Fact]
    public void Transform_tweens_reach_their_end_values()
    {
        using var host = new HeadlessHost();
        var t = host.Engine.CreateObject("box").Transform;
        var turned = Quat.CreateFromAxisAngle(Vec3.UnitY, 1f);
        Tweens.Move(t, new Vec3(1, 2, 3), 0.5f);
        // This ease overshoots its target on the way, so the check also shows that the end is
        // still met.
        Tweens.Rotate(t, turned, 0.5f).WithEase(EaseKind.OutBack);
        Tweens.Scale(t, 3f, 0.5f);
        var menu = host.Engine.CreateObject("menu").Transform;
        menu.Position = new Vec3(7, 100, 2);
        // Only the height may change: X = 7 and Z = 2 must come through untouched.
        Tweens.MoveHeight(menu, -700f, 0.3f);

        host.RunFrames(40);

        Assert.Equal(new Vec3(1, 2, 3), t.Position);
        Assert.True(Quat.Dot(turned, t.Rotation) > 0.99999f);
        Assert.Equal(new Vec3(3), t.LocalScale);
        Assert.Equal(new Vec3(7, -700, 2), menu.Position);
    }

    /// <summary>
    /// As rotations, -360 degrees and no turn are the same, so a blend between quaternions would
    /// not move at all. The tween has to run through the angles themselves.
    /// </summary>
    [Fact]
    public void A_local_Euler_tween_can_turn_a_whole_circle()
    {
        using var host = new HeadlessHost();
        var t = host.Engine.CreateObject("rider").Transform;
        float maxAngle = 0f;
        Tweens.RotateLocalEuler(t, new Vec3(-360f, 0, 0), 1f).WithEase(EaseKind.Linear)
            .WhenUpdated(() => maxAngle = MathF.Max(maxAngle, LumenTide.Core.Rotations.Angle(Quat.Identity, t.LocalRotation)));
        // One frame more than the second needs, so that rounding cannot leave the turn just short
        // of its end.
        host.RunFrames(61);
        // The angle between two rotations is at most 180 degrees, so a full circle shows as a peak
        // near 180 at half time, not as 360.
        Assert.True(maxAngle > 170f);
        Assert.True(LumenTide.Core.Rotations.Angle(Quat.Identity, t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_punch_reaches_its_full_size_swings_back_and_comes_home()
    {
        using var host = new HeadlessHost();
        var mesh = host.Engine.CreateObject("mesh").Transform;
        mesh.LocalPosition = new Vec3(0, 1, 0);
        float lowest = float.MaxValue, highest = float.MinValue;
        // The extremes are gathered in the update callback because the punch ends where it began,
        // and the final value would not show the swing. From 1, the full punch of -0.5 gives 0.5;
        // half of it the other way gives 1.25.
        Tweens.PunchLocalPosition(mesh, new Vec3(0, -0.5f, 0), 0.8f, oscillations: 1, elasticity: 1f)
            .WhenUpdated(() =>
            {
                lowest = MathF.Min(lowest, mesh.LocalPosition.Y);
                highest = MathF.Max(highest, mesh.LocalPosition.Y);
            });
        host.RunFrames(60);

        Assert.Equal(0.5f, lowest, 2);   // out by the full punch
        Assert.Equal(1.25f, highest, 2); // back past the start by half of it (elasticity 1, amplitude falling)
        Assert.Equal(new Vec3(0, 1, 0), mesh.LocalPosition);
    }

    [Fact]
    public void Killing_a_punch_early_puts_the_value_back_so_punches_never_pile_up()
    {
        using var host = new HeadlessHost();
        var boat = host.Engine.CreateObject("boat").Transform;
        Tween? upgrade = null;
        for (int i = 0; i < 3; i++)
        {
            // Cancelling must come before the new punch starts. Unlike an ordinary tween, a
            // cancelled punch restores its start value; otherwise the next one would take the
            // swung scale as its home and the boat would not end at exactly 1.
            upgrade?.Cancel();
            upgrade = Tweens.PunchScale(boat, new Vec3(0.4f), 0.5f, 1, 1f);
            // Seven of the punch's 30 frames, so each cancel comes in mid-swing.
            host.RunFrames(7);
        }
        host.RunFrames(60);
        Assert.Equal(Vec3.One, boat.LocalScale);
    }

    [Fact]
    public void A_curve_can_ease_a_tween()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        // The curve is already at 1 by half time, so after 30 of 60 frames the value is the full
        // 20; the default ease would give 15.
        var curve = new KeyedCurve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 1f));
        Tweens.Float(() => v, x => v = x, 20f, 1f).WithEase(curve);
        host.RunFrames(30);
        Assert.Equal(20f, v, 2);
    }

    /// <summary>
    /// Records what a value looks like from both frame hooks. The start of -1 lies outside the
    /// values read, so a hook that never ran shows up.
    /// </summary>
    private sealed class FrameWatcher : Component
    {
        public float SeenInFrame = -1f, SeenAfterFrame = -1f;
        public Func<float> Read = () => 0f;
        protected override void OnFrame() => SeenInFrame = Read();
        protected override void OnAfterFrame() => SeenAfterFrame = Read();
    }

    [Fact]
    public void Tweens_update_after_the_frame_hooks_and_before_the_after_update_hooks()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        var watcher = host.Engine.CreateObject("watcher").Add<FrameWatcher>(w => w.Read = () => v);
        // With a duration of 0 the tween ends in its first update, so a single frame separates the
        // hooks: the earlier one still reads 0, the later one reads 1.
        Tweens.Float(() => v, x => v = x, 1f, 0f);
        host.RunFrame();
        Assert.Equal(0f, watcher.SeenInFrame);
        Assert.Equal(1f, watcher.SeenAfterFrame);
    }

    [Fact]
    public void A_failing_callback_stops_its_own_tween_only_and_bad_input_is_refused()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        // The exception must not escape the frame or disturb the second tween: the failing tween
        // is stopped and the failure logged.
        var broken = Tweens.Float(() => v, x => v = x, 1f, 1f).WhenUpdated(() => throw new InvalidOperationException("boom"));
        float w = 0f;
        var fine = Tweens.Float(() => w, x => w = x, 1f, 0.2f);
        // Bad input yields a dead tween instead of an exception or null, so the chained call, here
        // with a negative delay, still works.
        var refused = Tweens.Float(null!, x => v = x, 1f, 1f).WithDelay(-3f);

        host.RunFrames(30);

        Assert.False(broken.IsAlive);
        Assert.True(fine.IsCompleted);
        Assert.Equal(1f, w);
        Assert.False(refused.IsAlive);
        Assert.True(host.Engine.Log.Contains("failed and was stopped"));
        Assert.True(host.Engine.Log.Contains("A float tween needs both a getter and a setter"));
    }
}
