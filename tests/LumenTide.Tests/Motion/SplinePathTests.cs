/*
 * Checks the geometry of splines on paths whose answers can be worked out by hand: straight lines,
 * a circle, and a winding river. Percents are shares of length, clamped on an open path and
 * wrapped on a closed one, and nearest-point queries must invert position queries. Most tests use
 * the bare path without an engine; a host appears where log messages or an object's transform
 * matter.
 */
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Splines;

namespace LumenTide.Tests.Motion;

public class SplinePathTests
{
    [Fact]
    public void A_straight_spline_is_as_long_as_its_line_and_percents_are_shares_of_its_length()
    {
        // Unevenly spaced points on one line.
        var path = new SplinePath(new[] { new Vec3(0, 0, 0), new Vec3(0, 0, 5), new Vec3(0, 0, 20), new Vec3(0, 0, 50) });

        Assert.Equal(50.0, path.Length, 3);
        // Half of 50 units lies between 0.2 and 0.7, and the order of the two percents does not
        // change the answer.
        Assert.Equal(25.0, path.LengthBetween(0.2, 0.7), 3);
        Assert.Equal(25.0, path.LengthBetween(0.7, 0.2), 3);
        // Halfway must be Z = 25, although the middle of the four points lies between 5 and 20:
        // percents count length, not points. The step of 0.125 is exact in binary, so the loop
        // also reaches 1.0.
        for (double p = 0; p <= 1.0; p += 0.125)
            Assert.Equal((float)(50 * p), path.PositionAt(p).Z, 2);
        MotionAssert.Near(Vec3.UnitZ, path.DirectionAt(0.4));
    }

    [Fact]
    public void A_closed_circular_spline_is_as_long_as_its_circle()
    {
        var path = new SplinePath(TestRivers.Circle(24, 100f), closed: true, sampleSpacing: 0.25f);

        Assert.Equal(2 * Math.PI * 100, path.Length, 628.3 * 0.0005); // within 0.05 %
        // Every evaluated point lies on the circle.
        for (double p = 0; p < 1.0; p += 0.01)
            Assert.Equal(100f, new Vec2(path.PositionAt(p).X, path.PositionAt(p).Z).Length(), 1);
        // Closed: percents wrap around.
        MotionAssert.Near(path.PositionAt(0.25), path.PositionAt(1.25));
        // On a closed path 0 and 1 name the same point.
        MotionAssert.Near(path.PositionAt(0.0), path.PositionAt(1.0));
    }

    [Fact]
    public void An_open_spline_clamps_percents_to_its_ends()
    {
        var path = new SplinePath(TestRivers.Winding());
        var points = path.ControlPoints;
        // Below 0 gives the first point and above 1 the last, while NaN falls back to the first.
        MotionAssert.Near(points[0], path.PositionAt(-0.5));
        MotionAssert.Near(points[^1], path.PositionAt(3.0));
        MotionAssert.Near(points[0], path.PositionAt(double.NaN));
    }

    [Fact]
    public void Points_beside_a_winding_river_project_to_the_percent_they_stand_beside()
    {
        var path = new SplinePath(TestRivers.Winding());
        Assert.InRange(path.Length, 1200.0, 2500.0);

        for (double p = 0.02; p < 0.99; p += 0.037)
        {
            var at = path.SampleAt(p, Vec3.UnitY);
            // The sides reach 12 units at most, less than the radius of the river's bends, so the
            // nearest point stays the one each test point was set out from.
            foreach (var side in new[] { -12f, -3f, 0f, 6f, 12f })
            {
                var beside = at.Position + at.Right * side + Vec3.UnitY * 1.5f;
                // Without a hint and with a hint from the far end of the river: the same answer.
                Assert.Equal(p, path.NearestPercent(beside), 4);
                // A hint may guide the search but must not decide its result: for p = 0.02 it
                // points at 0.98.
                Assert.Equal(p, path.NearestPercent(beside, hint: 1.0 - p), 4);
            }
        }
    }

    [Fact]
    public void The_frame_at_a_percent_has_the_rivers_right_and_up()
    {
        var path = new SplinePath(new[] { new Vec3(0, 0, 0), new Vec3(0, 0, 10) });
        var at = path.SampleAt(0.5, Vec3.UnitY);
        MotionAssert.Near(Vec3.UnitX, at.Right);
        MotionAssert.Near(Vec3.UnitY, at.Up);
        // The middle of the line is (0, 0, 5); 2 to the right and 1 up give (2, 1, 5).
        MotionAssert.Near(new Vec3(2, 1, 5), at.Offset(new Vec2(2, 1)));
        // The frame's rotation turns +Z into the river's direction.
        MotionAssert.Near(Vec3.UnitZ, Vec3.Transform(Vec3.UnitZ, at.Rotation));
    }

    [Fact]
    public void Degenerate_splines_give_safe_answers_and_say_why()
    {
        // The host comes first, even though these splines belong to no scene object, because their
        // warnings are read from its log.
        using var host = new HeadlessHost();
        // Two points in the same place give a length of 0, so every percent must answer with that
        // place and nothing may divide by the length.
        var single = TestRivers.PlainSpline(new[] { new Vec3(3, 0, 3), new Vec3(3, 0, 3) });
        Assert.Equal(0.0, single.Length);
        Assert.Equal(new Vec3(3, 0, 3), single.PositionAt(0.7));
        Assert.Equal(0.0, single.NearestPercent(new Vec3(50, 0, 0)));

        var none = TestRivers.PlainSpline(Array.Empty<Vec3>());
        Assert.Equal(Vec3.Zero, none.PositionAt(0.5));
        Assert.True(host.Engine.Log.Contains("it needs at least two to have a length"));

        // The point holding a NaN is left out, and the two good ones still give a length of 10.
        var withBadPoint = new SplinePath(new[] { Vec3.Zero, new Vec3(float.NaN, 0, 0), new Vec3(0, 0, 10) });
        Assert.Equal(10.0, withBadPoint.Length, 3);
        // Two warnings in all are expected by now from the three splines above.
        Assert.Equal(1, host.Engine.Log.Count(LogLevel.Warning) - 1);
    }

    [Fact]
    public void A_spline_component_answers_in_world_space_and_follows_its_object()
    {
        using var host = new HeadlessHost();
        var river = host.Engine.CreateObject("river").Add<Spline>(s => s.SetControlPoints(new[] { Vec3.Zero, new Vec3(0, 0, 10) }));
        river.Transform.Position = new Vec3(100, 0, 0);
        MotionAssert.Near(new Vec3(100, 0, 5), river.PositionAt(0.5));

        // Turned a quarter to the right: the river now runs along +X.
        river.Transform.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2);
        // The quarter turn carries the local middle (0, 0, 5) to (5, 0, 0), and the object's
        // position then adds 100 along X.
        MotionAssert.Near(new Vec3(105, 0, 0), river.PositionAt(0.5));
        // The point is 3 above and 4 beside the turned river, so projecting it in world space
        // still gives the middle.
        Assert.Equal(0.5, river.NearestPercent(new Vec3(105, 3, 4)), 3);
    }
}
