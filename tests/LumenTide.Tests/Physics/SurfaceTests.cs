using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

/// <summary>
/// The jet on the water: a capsule body on a static triangle surface, through the library's
/// general test (banks, ramps) and with contacts read from the triangles' planes (the water).
/// </summary>
public class SurfaceTests
{
    private static PhysicsBody Jet(PhysicsFixture f, Vec3 position)
    {
        var obj = f.Engine.CreateObject("jet");
        obj.Transform.Position = position;
        obj.Add<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; c.Direction = 2; c.Friction = 0.6f; });
        return obj.Add<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_capsule_settles_on_a_triangle_surface_and_stays(bool planeContacts)
    {
        using var f = new PhysicsFixture();
        f.Surface("water", 20, 20, 1f, planeContacts: planeContacts);
        var jet = Jet(f, new Vec3(0.3f, 2f, 0.2f));

        f.Steps(150);
        float settled = jet.Position.Y;
        f.Steps(250);

        Assert.InRange(settled, 0.47f, 0.51f);
        Assert.Equal(settled, jet.Position.Y, 3);
        Assert.True(jet.Velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(0f, false)]     // along the grid's lines: the capsule rides over vertices and edges
    [InlineData(0.13f, false)]  // across triangles
    [InlineData(0f, true)]
    [InlineData(0.13f, true)]
    public void A_capsule_gliding_at_racing_speed_over_a_fine_surface_keeps_its_height(float x, bool planeContacts)
    {
        using var f = new PhysicsFixture();
        f.Surface("water", 40, 400, 0.5f, planeContacts: planeContacts);
        var jet = Jet(f, new Vec3(x, 0.6f, -90f));
        f.Steps(50);

        jet.Velocity = new Vec3(0, 0, 30);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            f.Steps(1);
            low = MathF.Min(low, jet.Position.Y);
            high = MathF.Max(high, jet.Position.Y);
        }

        Assert.True(high - low < 0.01f, $"height ran from {low} to {high}");
        Assert.Equal(30f, jet.Velocity.Z, 2); // the water has no friction: nothing slows the jet
        Assert.True(MathF.Abs(jet.Velocity.X) < 0.01f);
    }

    /// <summary>
    /// On a tilted surface read from its planes the push is along the triangles' own normal: a
    /// free capsule slides down the slope, riding on the surface, and does not tip over.
    /// </summary>
    [Fact]
    public void A_capsule_on_a_tilted_surface_read_from_its_planes_slides_down_on_it()
    {
        using var f = new PhysicsFixture();
        var slope = f.Surface("slope", 20, 20, 1f, planeContacts: true);
        slope.Transform.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitZ, 0.3f);
        var up = Vec3.Transform(Vec3.UnitY, slope.Transform.Rotation);
        var obj = f.Engine.CreateObject("jet");
        obj.Transform.SetPositionAndRotation(up * 0.5f, slope.Transform.Rotation);
        obj.Add<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; c.Direction = 2; c.Friction = 0f; });
        var jet = obj.Add<PhysicsBody>();

        f.Steps(60);

        // Downhill is -x for a surface turned about +z.
        Assert.True(jet.Position.X < -1f, $"at {jet.Position}");
        Assert.InRange(Vec3.Dot(jet.Position, up), 0.45f, 0.52f);
        Assert.True(Vec3.Dot(jet.Transform.Up, up) > 0.999f, "the capsule tipped over");
    }

    [Fact]
    public void Friction_holds_on_a_rough_surface()
    {
        using var f = new PhysicsFixture();
        var rough = f.Surface("bank", 20, 20, 1f);
        rough.Friction = 1f;
        var jet = Jet(f, new Vec3(0.3f, 0.6f, 0.2f));
        f.Steps(30);

        jet.Velocity = new Vec3(0, 0, 3);
        f.Steps(60);

        Assert.True(jet.Velocity.Z < 0.1f, $"still sliding at {jet.Velocity.Z}");
    }

    [Fact]
    public void A_surface_is_met_from_its_front_only()
    {
        using var f = new PhysicsFixture();
        f.Surface("water", 4, 4, 1f);

        Assert.True(f.World.CastRay(new Vec3(0.2f, 5, 0.3f), -Vec3.UnitY, out var hit));
        Assert.Equal(Vec3.UnitY, hit.Normal);
        Assert.Equal(5f, hit.Distance, 4);
        Assert.False(f.World.CastRay(new Vec3(0.2f, -5, 0.3f), Vec3.UnitY));
    }

    [Fact]
    public void Bad_triangles_are_left_out_with_a_warning()
    {
        using var f = new PhysicsFixture();
        var obj = f.Engine.CreateObject("terrain");
        var (v, i) = PhysicsFixture.Grid(2, 2, 1f);
        var bad = i.Concat(new[] { 0, 1, 99, 4 }).ToArray(); // one triangle past the vertices, one index left over
        var mesh = obj.Add<MeshCollider>(m => m.SetTriangles(v, bad));
        var empty = f.Engine.CreateObject("empty").Add<MeshCollider>();

        Assert.Equal(i.Length / 3, mesh.TriangleCount);
        Assert.True(f.World.CastRay(new Vec3(0.2f, 5, 0.3f), -Vec3.UnitY));
        Assert.Equal(3, f.Engine.Log.Count(LogLevel.Warning));
        Assert.True(empty.IsInWorld);
    }
}
