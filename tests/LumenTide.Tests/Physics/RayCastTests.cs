/*
 * Checks what rays hit and report, through the world's own CastRay and the static RayCast. Each
 * test places a few colliders in its own fixture and casts at once: no physics step runs in
 * between, so the answers depend on colliders being found where they were just put. Expected
 * distances follow from box faces, which lie half a size from the centre.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;

namespace LumenTide.Tests.Physics;

public class RayCastTests
{
    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_distance_and_collider()
    {
        using var f = new PhysicsFixture();
        var near = f.Box("near", new Vec3(0, 0, 10), new Vec3(2, 2, 2));
        f.Box("far", new Vec3(0, 0, 20), new Vec3(2, 2, 2));

        Assert.True(f.World.CastRay(Vec3.Zero, new Vec3(0, 0, 3), out var hit)); // the direction's length does not matter

        Assert.Same(near.Get<BoxCollider>(), hit.Collider);
        // The near box is 2 deep around z = 10, so its front face is at z = 9.
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(new Vec3(0, 0, 9), hit.Point);
        Assert.Equal(-Vec3.UnitZ, hit.Normal);
        // Box adds a collider but no PhysicsBody, so there is no body to report.
        Assert.Null(hit.Body);
    }

    /// <summary>
    /// The front face is 9 units away: 8.9 stops short of it and 9.1 just reaches it.
    /// </summary>
    [Theory]
    [InlineData(8.9f, false)]
    [InlineData(9.1f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void The_maximum_distance_limits_the_ray(float maxDistance, bool hits)
    {
        using var f = new PhysicsFixture();
        f.Box("box", new Vec3(0, 0, 10), new Vec3(2, 2, 2));
        Assert.Equal(hits, f.World.CastRay(Vec3.Zero, Vec3.UnitZ, maxDistance));
    }

    [Fact]
    public void The_ground_test_sees_only_solid_ground_colliders()
    {
        using var f = new PhysicsFixture();
        var ground = LayerMask.FromNames("Ground");
        // Both slabs lie within the 2.7 reach, with tops at y = -0.75 and y = -1.75, so only the
        // layer mask and the trigger setting can rule them out.
        f.Box("ramp trigger", new Vec3(0, -1, 0), new Vec3(4, 0.5f, 4), Layers.Ground, trigger: true);
        f.Box("rival", new Vec3(0, -2, 0), new Vec3(4, 0.5f, 4), Layers.Enemy);
        var origin = new Vec3(0, 0, 0);

        Assert.False(PhysicsWorld.RayCast(origin, -Vec3.UnitY, 2.7f, ground, TriggerHits.Ignore));
        Assert.True(PhysicsWorld.RayCast(origin, -Vec3.UnitY, 2.7f, ground, TriggerHits.Include));
        Assert.True(PhysicsWorld.RayCast(origin, -Vec3.UnitY, out var hit, 2.7f, LayerMask.Of(Layers.Enemy)));
        Assert.Equal("rival", hit.SceneObject.Name);

        // Its top is at y = -2.25, below the other two, so the ray has to pass through the trigger
        // and the rival to report it.
        f.Box("water", new Vec3(0, -2.5f, 0), new Vec3(4, 0.5f, 4), Layers.Ground);
        Assert.True(PhysicsWorld.RayCast(origin, -Vec3.UnitY, out hit, 2.7f, ground, TriggerHits.Ignore));
        Assert.Equal("water", hit.SceneObject.Name);
    }

    [Fact]
    public void A_collider_around_the_origin_is_not_hit()
    {
        using var f = new PhysicsFixture();
        f.Box("around", Vec3.Zero, new Vec3(2, 2, 2));
        f.Box("beyond", new Vec3(0, 0, 5), new Vec3(2, 2, 2));

        // The ray starts inside the first box, which reaches from -1 to 1, and passes out through
        // its far side without a hit.
        Assert.True(f.World.CastRay(Vec3.Zero, Vec3.UnitZ, out var hit));
        Assert.Equal("beyond", hit.SceneObject.Name);
    }

    [Fact]
    public void A_ray_sees_colliders_where_game_code_moved_them_before_any_step()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vec3(0, 0, 10), new Vec3(2, 2, 2));
        var ball = f.Ball("ball", new Vec3(0, 0, 30));

        box.Transform.Position = new Vec3(50, 0, 10);
        // With the box moved 50 units aside, the ball behind it is the first thing in the way.
        Assert.True(f.World.CastRay(Vec3.Zero, Vec3.UnitZ, out var hit));
        Assert.Same(ball, hit.Body);

        box.Transform.LocalScale = new Vec3(1, 1, 20); // 40 deep: its front face comes to z = -10
        Assert.True(f.World.CastRay(new Vec3(50, 0, -20), Vec3.UnitZ, out hit));
        // From z = -20 to the stretched front face at z = -10 is 10 units; the unscaled box would
        // give 29.
        Assert.Equal(10f, hit.Distance, 3);
    }

    [Fact]
    public void A_ray_through_the_screen_centre_hits_the_box_the_camera_looks_at()
    {
        using var f = new PhysicsFixture();
        var cameraObject = f.Engine.CreateObject("camera");
        cameraObject.Transform.Position = new Vec3(5, 3, -10);
        cameraObject.Transform.LookAtPoint(new Vec3(5, 0, 20));
        var camera = cameraObject.Add<RenderCamera>();
        var target = f.Box("target", new Vec3(5, 0, 20), new Vec3(2, 2, 2), Layers.UI);
        var centre = new Vec2(f.Engine.Screen.Width / 2f, f.Engine.Screen.Height / 2f);

        var ray = camera.ScreenPointToRay(centre);

        Assert.True(PhysicsWorld.RayCast(ray, out var hit, 200f, LayerMask.FromNames("UI")));
        Assert.Same(target.Get<BoxCollider>(), hit.Collider);
        // The same cast through a corner of the screen misses, which shows that the ray follows
        // the screen point and not just the camera's direction.
        Assert.False(PhysicsWorld.RayCast(camera.ScreenPointToRay(Vec2.Zero), 200f, LayerMask.FromNames("UI")));
    }

    [Fact]
    public void A_ray_that_is_no_ray_is_reported_and_hits_nothing()
    {
        using var f = new PhysicsFixture();
        f.Box("box", Vec3.Zero, new Vec3(2, 2, 2));

        // Both rays start at z = -5 or aim along z towards the box, but one has no direction and
        // the other no valid origin. Each returns false and adds one warning, hence the count of
        // 2.
        Assert.False(f.World.CastRay(new Vec3(0, 0, -5), Vec3.Zero));
        Assert.False(f.World.CastRay(new Vec3(float.NaN, 0, -5), Vec3.UnitZ));
        Assert.Equal(2, f.Engine.Log.Count(LogLevel.Warning));
    }
}
