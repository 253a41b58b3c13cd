/*
 * Pins down the small types that gameplay code shares: the cooldown, the seeded random source,
 * rotation helpers, transforms and touch input. Rotation and transform checks go through
 * AssertClose, because float results are compared by distance and not bit for bit. The transform
 * tests build parent chains and check world poses against values that can be worked out by hand.
 * The touch tests cover one FingerTracker fed sample by sample, then the host's scripted fingers,
 * whose changes show up in the touch list when a frame runs.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Input;

namespace LumenTide.Tests.Engine;

public class SharedTypeTests
{
    [Fact]
    public void Cooldown_counts_real_time_and_is_elapsed_only_strictly_after_its_length()
    {
        // A quarter second is exact in binary, so the frame times add up to 0.5 and 0.75 without
        // rounding. That makes the strict comparison at the boundary testable.
        using var host = new HeadlessHost { FrameTime = 0.25f };
        // Game time stands still from here on, so a cooldown that counted scaled time would never
        // elapse.
        host.Engine.Clock.TimeScale = 0f;
        var c = new Cooldown(0.5f);
        Assert.Equal(0.5f, c.TotalTime);
        Assert.False(c.IsElapsed); // counts from the app's start
        host.RunFrames(2);         // exactly 0.5 s: not yet
        Assert.False(c.IsElapsed);
        host.RunFrame();
        Assert.True(c.IsElapsed);
        c.Reset();
        // Three frames of 0.25 s have passed. Reset moves the time stamp to 0.75, and the wait
        // starts again from there.
        Assert.Equal(0.75f, c.lastTimeStamp);
        Assert.False(c.IsElapsed);
    }

    [Fact]
    public void Random_ranges_include_both_float_ends_exclude_the_int_max_and_repeat_for_a_seed()
    {
        var r = new EngineRandom(42);
        // With 2000 draws, missing one of three equally likely values is practically impossible,
        // so the set shows both that 2 is reached and that 3 is not.
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        // Equal ends leave nothing below the excluded maximum; the call then returns that number.
        Assert.Equal(5, r.Range(5, 5));
        var a = new EngineRandom(7);
        var b = new EngineRandom(7);
        Assert.Equal(Enumerable.Range(0, 10).Select(_ => a.Value), Enumerable.Range(0, 10).Select(_ => b.Value));
    }

    [Theory]
    [InlineData(30f, 45f, 10f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 10f, 200f)]
    public void Euler_angles_round_trip_in_the_zero_to_360_range(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        // Compares the rotations and not the angles, since different angle triples can describe
        // the same rotation.
        Assert.True(Rotations.Angle(q, back) < 0.05f);
        var e = Rotations.ToEuler(q);
        // The upper bound just under 360 makes sure that a full turn is reported as 0.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.999f));
    }

    [Fact]
    public void Rotations_follow_the_left_handed_axes()
    {
        // A positive yaw turns forward towards the right; a positive pitch tips the nose down.
        AssertClose(Vec3.UnitX, Vec3.Transform(Vec3.UnitZ, Rotations.Euler(0, 90, 0)));
        AssertClose(-Vec3.UnitY, Vec3.Transform(Vec3.UnitZ, Rotations.Euler(90, 0, 0)));
        var look = Rotations.LookRotation(new Vec3(1, 0, 1));
        AssertClose(Vec3.Normalize(new Vec3(1, 0, 1)), Vec3.Transform(Vec3.UnitZ, look));
        AssertClose(Vec3.UnitY, Vec3.Transform(Vec3.UnitY, look));
        // Opposite directions are the special case: their cross product is zero and gives no
        // turning axis. Any axis across Y will do, so only the resulting direction is checked.
        var ft = Rotations.FromTo(Vec3.UnitY, -Vec3.UnitY);
        AssertClose(-Vec3.UnitY, Vec3.Transform(Vec3.UnitY, ft));
        // -10 wraps to -10 + 360 = 350, and 720 is two full turns, so it wraps to 0 and not to
        // 360.
        Assert.Equal(350f, Rotations.WrapAngle(-10f));
        Assert.Equal(0f, Rotations.WrapAngle(720f));
        // The amount 2 lies beyond the end and is held at 1, so despite the variable's name the
        // result is the full 90 degree rotation.
        var half = Rotations.Lerp(Quat.Identity, Rotations.Euler(0, 90, 0), 2f);
        Assert.True(Rotations.Angle(half, Rotations.Euler(0, 90, 0)) < 0.01f);
    }

    [Fact]
    public void Transforms_convert_points_both_ways_and_keep_world_placement_when_reparented()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var parent = e.CreateObject("p");
        parent.Transform.Position = new Vec3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vec3(2, 2, 2);
        // Scale applies first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the
        // yaw turns it to (2, 0, 0), and the parent's position makes it (12, 0, 0).
        var p = parent.Transform.PointToWorld(new Vec3(0, 0, 1));
        AssertClose(new Vec3(12, 0, 0), p);
        AssertClose(new Vec3(0, 0, 1), parent.Transform.PointToLocal(p));
        AssertClose(Vec3.UnitX, parent.Transform.Forward);
        AssertClose(-Vec3.UnitZ, parent.Transform.Right);

        var child = e.CreateObject("c");
        child.Transform.Position = new Vec3(1, 1, 1);
        // By default the world placement is kept, so the local values must be recomputed against
        // the scaled and turned parent.
        child.Transform.SetParent(parent.Transform);
        AssertClose(new Vec3(1, 1, 1), child.Transform.Position);
        // Here the local numbers are kept and the world placement may jump. Without a parent,
        // local and world position are the same thing.
        child.Transform.SetParent(null, keepWorldPlacement: false);
        AssertClose(child.Transform.LocalPosition, child.Transform.Position);

        child.Transform.Position = Vec3.Zero;
        child.Transform.LookAtPoint(new Vec3(0, 0, -5));
        AssertClose(-Vec3.UnitZ, child.Transform.Forward);
    }

    [Fact]
    public void A_world_pose_read_once_follows_every_later_change_up_its_chain()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var root = e.CreateObject("root");
        var other = e.CreateObject("other");
        other.Transform.Position = new Vec3(0, 5, 0);
        var mid = e.CreateObject("mid", root.Transform);
        mid.Transform.LocalPosition = new Vec3(0, 0, 2);
        var tip = e.CreateObject("tip", mid.Transform);
        tip.Transform.LocalPosition = new Vec3(1, 0, 0);
        // This first read matters: a world pose remembered from here would go stale unless the
        // later changes to its ancestors reach it.
        AssertClose(new Vec3(1, 0, 2), tip.Transform.Position);

        root.Transform.Position = new Vec3(10, 0, 0);
        AssertClose(new Vec3(11, 0, 2), tip.Transform.Position);
        root.Transform.Rotation = Rotations.Euler(0, 90, 0);
        // The tip's offset from the root is (1, 0, 2). A 90 degree yaw makes that (2, 0, -1), and
        // adding the root's (10, 0, 0) gives (12, 0, -1).
        AssertClose(new Vec3(12, 0, -1), tip.Transform.Position);
        AssertClose(Vec3.UnitX, tip.Transform.Forward);
        mid.Transform.LocalScale = new Vec3(3, 3, 3);
        // The scale of mid stretches the tip's own offset to (3, 0, 0) but not mid's offset of (0,
        // 0, 2). Together they are (3, 0, 2), turned to (2, 0, -3).
        AssertClose(new Vec3(12, 0, -3), tip.Transform.Position);
        AssertClose(new Vec3(3, 3, 3), tip.Transform.LossyScale);

        mid.Transform.SetParent(other.Transform, keepWorldPlacement: false);
        // The root's turn and position no longer count: (3, 0, 2) is simply added to the new
        // parent's (0, 5, 0).
        AssertClose(new Vec3(3, 5, 2), tip.Transform.Position);
        other.Transform.MoveBy(new Vec3(0, 1, 0));
        AssertClose(new Vec3(3, 6, 2), tip.Transform.Position);
    }

    [Fact]
    public void A_finger_reports_began_moved_stationary_ended_and_a_cancel_once()
    {
        var f = new FingerTracker();
        Assert.Null(f.Sample(false, Vec2.Zero));
        Assert.Equal(TouchPhase.Began, f.Sample(true, new Vec2(1, 1))!.Value.Phase);
        Assert.Equal(TouchPhase.Stationary, f.Sample(true, new Vec2(1, 1))!.Value.Phase);
        Assert.Equal(TouchPhase.Moved, f.Sample(true, new Vec2(2, 1))!.Value.Phase);
        // The lift is reported at the position passed with it, not at the last one held; the
        // sample after it gives null again.
        var end = f.Sample(false, new Vec2(3, 1))!.Value;
        Assert.Equal((TouchPhase.Ended, new Vec2(3, 1)), (end.Phase, end.Position));
        Assert.Null(f.Sample(false, Vec2.Zero));
        f.Sample(true, new Vec2(5, 5));
        f.Cancel();
        // The finger is still down in this sample, yet the cancel takes precedence over
        // Stationary.
        Assert.Equal(TouchPhase.Cancelled, f.Sample(true, new Vec2(5, 5))!.Value.Phase);
    }

    [Fact]
    public void The_headless_host_scripts_touches_into_the_platform_list()
    {
        using var host = new HeadlessHost();
        var touches = host.Engine.Touches;
        host.Down(new Vec2(100, 200));
        host.RunFrame();
        Assert.Equal(1, touches.Count);
        Assert.Equal(TouchPhase.Began, touches[0].Phase);
        host.Down(new Vec2(5, 5), finger: 1);
        // Without a finger argument the host moves the finger that came down first, which is entry
        // 0 of the list.
        host.MoveTo(new Vec2(110, 200));
        host.RunFrame();
        Assert.Equal(2, touches.Count);
        Assert.Equal(TouchPhase.Moved, touches[0].Phase);
        host.Up();
        host.Up(1);
        host.RunFrame();
        // A lifted finger stays listed for one frame so that its end can be read, and is gone in
        // the frame after.
        Assert.All(Enumerable.Range(0, touches.Count), i => Assert.Equal(TouchPhase.Ended, touches[i].Phase));
        host.RunFrame();
        Assert.Equal(0, touches.Count);
    }

    [Fact]
    public void The_headless_touch_list_is_in_the_order_the_fingers_came_down()
    {
        using var host = new HeadlessHost(fingers: 3);
        var touches = host.Engine.Touches;
        int[] Order() => Enumerable.Range(0, touches.Count).Select(i => touches[i].FingerId).ToArray();
        host.Down(new Vec2(10, 10), finger: 2);
        host.RunFrame();
        host.Down(new Vec2(20, 20), finger: 0);
        host.RunFrame();
        Assert.Equal(new[] { 2, 0 }, Order());
        host.Up(2);
        host.Down(new Vec2(30, 30), finger: 1);
        host.RunFrame();
        Assert.Equal(new[] { 2, 0, 1 }, Order()); // the lifted finger reports its end in its place
        host.Down(new Vec2(40, 40), finger: 2);
        host.RunFrame();
        // Finger 2 gave up its old place once its end was reported, so coming down again puts it
        // last.
        Assert.Equal(new[] { 0, 1, 2 }, Order());
    }

    private static void AssertClose(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
