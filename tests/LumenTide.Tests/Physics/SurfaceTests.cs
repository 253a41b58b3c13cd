using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

/// <summary>The jet on the water: a capsule body on a static triangle surface.</summary>
public class SurfaceTests
{
    private static PhysicsBody Jet(PhysicsFixture f, Vec3 position)
    {
        var obj = f.Engine.CreateObject("jet");
        obj.Transform.Position = position;
        obj.Add<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; c.Direction = 2; c.Friction = 0.6f; });
        return obj.Add<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotation);
    }

    [Fact]
    public void A_capsule_settles_on_a_triangle_surface_and_stays()
    {
        using var f = new PhysicsFixture();
        f.Surface("water", 20, 20, 1f);
        var jet = Jet(f, new Vec3(0.3f, 2f, 0.2f));

        f.Steps(150);
        float settled = jet.Position.Y;
        f.Steps(250);

        Assert.InRange(settled, 0.47f, 0.51f);
        Assert.Equal(settled, jet.Position.Y, 3);
        Assert.True(jet.Velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(0f)]     // along the grid's lines: the capsule rides over vertices and edges
    [InlineData(0.13f)]  // across triangles
    public void A_capsule_gliding_at_racing_speed_over_a_fine_surface_keeps_its_height(float x)
    {
        using var f = new PhysicsFixture();
        f.Surface("water", 40, 400, 0.5f);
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
