/*
 * Checks the components that tie scene objects to a spline: followers that advance by speed,
 * projectors that find the nearest percent, and positioners that hold a given percent. Each test
 * builds its own headless host, puts a river in it, configures the component while adding it, and
 * then steps frames by hand. Sixty frames make one second, so the expected distances follow from
 * speed times frames divided by 60.
 */
using LumenTide.Core;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Splines;

namespace LumenTide.Tests.Motion;

public class SplineComponentTests
{
    private static Spline River(HeadlessHost host, Vec3[] points)
    {
        return host.Engine.CreateObject("river").Add<Spline>(s => s.SetControlPoints(points));
    }

    /// <summary>
    /// The follower starts at 100 and runs 120 frames, which is 2 seconds at 12 units per second,
    /// so it must stand at 124.
    /// </summary>
    [Fact]
    public void A_follower_moves_its_speed_in_units_per_second_along_a_winding_river()
    {
        using var host = new HeadlessHost();
        var river = River(host, TestRivers.Winding());
        var follower = host.Engine.CreateObject("chase point").Add<SplineFollower>(f =>
        {
            f.Spline = river;
            f.FollowSpeed = 12f;
        });
        follower.PlaceAtDistance(100);

        host.RunFrames(120);

        Assert.Equal(124.0, follower.Distance, 2);
        // Projects the follower's actual position back onto the river, so the reported distance is
        // checked against where the object really stands, not only against its own counter.
        double reached = river.DistanceAtPercent(river.NearestPercent(follower.Transform.Position));
        Assert.Equal(124.0, reached, 1);
        MotionAssert.Near(river.DirectionAt(follower.Percent), follower.Transform.Forward);
    }

    [Fact]
    public void The_motion_offset_puts_the_follower_beside_and_above_the_line()
    {
        using var host = new HeadlessHost();
        var river = River(host, new[] { Vec3.Zero, new Vec3(0, 0, 100) });
        var follower = host.Engine.CreateObject("lane").Add<SplineFollower>(f =>
        {
            f.Spline = river;
            f.FollowSpeed = 6f;
            f.MotionOffset = new Vec2(3f, 0.5f);
        });

        host.RunFrames(60);

        // One second at 6 units per second gives Z = 6. The river runs along +Z with +Y up, so the
        // offset's first number moves along +X and its second along +Y.
        MotionAssert.Near(new Vec3(3f, 0.5f, 6f), follower.Transform.Position, 0.01f);
    }

    [Fact]
    public void A_follower_stops_at_the_end_of_an_open_river_and_goes_round_a_closed_one()
    {
        using var host = new HeadlessHost();
        var open = River(host, new[] { Vec3.Zero, new Vec3(0, 0, 10) });
        var ring = host.Engine.CreateObject("ring").Add<Spline>(s => s.SetControlPoints(TestRivers.Circle(12, 10f), isClosed: true));
        var runner = host.Engine.CreateObject("a").Add<SplineFollower>(f => { f.Spline = open; f.FollowSpeed = 30f; });
        var looper = host.Engine.CreateObject("b").Add<SplineFollower>(f => { f.Spline = ring; f.FollowSpeed = 30f; });

        // In one second both followers would cover 30 units. The open river is only 10 long, so
        // its runner is held at 10; the ring of radius 10 is about 62.8 around, so its follower
        // has room for all 30.
        host.RunFrames(60);

        Assert.Equal(10.0, runner.Distance, 3);
        Assert.Equal(30.0 % ring.Length, looper.Distance, 1);
    }

    [Fact]
    public void A_disabled_follower_stands_still()
    {
        using var host = new HeadlessHost();
        var river = River(host, new[] { Vec3.Zero, new Vec3(0, 0, 100) });
        var follower = host.Engine.CreateObject("f").Add<SplineFollower>(f => { f.Spline = river; f.FollowSpeed = 10f; });
        // The follower has to be moving before it is disabled, or standing still afterwards would
        // prove nothing.
        host.RunFrames(6);
        follower.Enabled = false;
        var before = follower.Transform.Position;
        host.RunFrames(30);
        Assert.Equal(before, follower.Transform.Position);
    }

    [Fact]
    public void A_projector_keeps_its_percent_and_places_its_target_with_offset_and_rotation_offset()
    {
        using var host = new HeadlessHost();
        var river = River(host, TestRivers.Winding());
        var jet = host.Engine.CreateObject("jet");
        var marker = host.Engine.CreateObject("marker").Transform;
        var projector = jet.Add<SplineProjector>(p =>
        {
            p.Spline = river;
            p.Target = marker;
            p.MotionOffset = new Vec2(-2f, 0f);
            p.MotionRotationOffset = new Vec3(-15f, 0f, 0f);
        });
        var at = river.SampleAt(0.3);
        // The jet stands 5 units to the right of the line at 0.3. A sideways shift must leave the
        // percent unchanged.
        jet.Transform.Position = at.Position + at.Right * 5f;

        host.RunFrame();

        Assert.Equal(0.3, projector.Percent, 4);
        // The target is placed from the point on the line, not from the jet: the offset of -2 puts
        // it 2 units to the left, whatever the jet's own 5 units to the right.
        MotionAssert.Near(at.Position - at.Right * 2f, marker.Position, 0.01f);
        // The offset is the right-hand factor, so it turns the marker within the river's own
        // frame. Swapping the factors would give another rotation wherever the river bends.
        var expectedRotation = at.Rotation * Rotations.Euler(-15f, 0f, 0f);
        Assert.True(Rotations.Angle(expectedRotation, marker.Rotation) < 0.1f);

        // On demand, between frames.
        jet.Transform.Position = river.PositionAt(0.6);
        // Projecting by hand returns the new percent at once, with no frame run in between.
        Assert.Equal(0.6, projector.Project(), 4);
    }

    [Fact]
    public void A_projector_can_project_in_every_physics_step_and_stops_when_disabled()
    {
        using var host = new HeadlessHost();
        var river = River(host, new[] { Vec3.Zero, new Vec3(0, 0, 100) });
        var jet = host.Engine.CreateObject("jet");
        var projector = jet.Add<SplineProjector>(p => { p.Spline = river; p.UpdateMode = SplineUpdateMode.PhysicsStep; });
        // Z = 40 on a river of 100 gives 0.4. Once the projector is disabled, the move to 80 must
        // not bring the percent to 0.8.
        jet.Transform.Position = new Vec3(0, 0, 40);
        host.RunFrames(2);
        Assert.Equal(0.4, projector.Percent, 4);

        projector.Enabled = false;
        jet.Transform.Position = new Vec3(0, 0, 80);
        host.RunFrames(5);
        Assert.Equal(0.4, projector.Percent, 4);
    }

    [Fact]
    public void A_positioner_places_its_object_at_its_percent_and_again_when_the_river_moves()
    {
        using var host = new HeadlessHost();
        var river = River(host, new[] { Vec3.Zero, new Vec3(0, 0, 200) });
        var finish = host.Engine.CreateObject("finish").Add<SplinePositioner>(p =>
        {
            p.Spline = river;
            p.Percent = 0.9;
        });
        // No frame has run yet, so the object must already have been placed when the component was
        // added: 0.9 of 200 is 180.
        MotionAssert.Near(new Vec3(0, 0, 180), finish.Transform.Position);

        river.Transform.Position = new Vec3(50, 0, 0);
        // The positioner notices a moved river only when a frame runs, so the shift of 50 along X
        // is checked after one.
        host.RunFrame();
        MotionAssert.Near(new Vec3(50, 0, 180), finish.Transform.Position);

        // A percent that is not a number is refused with a log entry, and the last good value
        // stays.
        finish.Percent = double.NaN;
        Assert.Equal(0.9, finish.Percent);
        Assert.True(host.Engine.Log.Contains("was given the percent NaN"));
    }

    /// <summary>
    /// A missing spline is no error: the follower keeps its place, and projecting answers 0 and
    /// leaves a message in the log.
    /// </summary>
    [Fact]
    public void Spline_components_without_a_spline_stay_idle()
    {
        using var host = new HeadlessHost();
        var follower = host.Engine.CreateObject("f").Add<SplineFollower>(f => f.FollowSpeed = 5f);
        var projector = host.Engine.CreateObject("p").Add<SplineProjector>();
        host.RunFrames(10);
        Assert.Equal(Vec3.Zero, follower.Transform.Position);
        Assert.Equal(0.0, projector.Project());
        Assert.True(host.Engine.Log.Contains("has no spline to project onto"));
    }
}
