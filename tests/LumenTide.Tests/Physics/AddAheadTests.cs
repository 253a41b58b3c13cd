using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

public class AddAheadTests
{
    /// <summary>
    /// Two surfaces, a box and a ball falling onto them, built in one creation batch as a level is;
    /// with <paramref name="ahead"/> the surfaces go into the world as soon as they are made.
    /// Returns the world's broad phase (see <see cref="PhysicsFixture.BroadPhase"/>) and where the
    /// ball is after a second.
    /// </summary>
    private static (string Tree, string Ids, Vec3 Ball) Scene(bool ahead)
    {
        using var f = new PhysicsFixture();
        f.Engine.BeginCreationBatch();
        var water = f.Surface("water", 6, 6, 1f, planeContacts: true);
        water.PrepareInBackground(water.Transform.LossyScale);
        var bank = f.Surface("bank", 3, 8, 1f);
        bank.Transform.Position = new Vec3(5f, 1f, 0f);
        if (ahead) f.World.AddAhead(new[] { water, bank });
        f.Box("rock", new Vec3(-1f, 0.5f, 1f), Vec3.One);
        var ball = f.Ball("ball", new Vec3(0.3f, 3f, 0.2f));
        f.Engine.EndCreationBatch();
        f.Steps(60);

        var (tree, ids) = PhysicsFixture.BroadPhase(f.World);
        return (tree, ids, ball.Transform.Position);
    }

    [Fact]
    public void Surfaces_added_ahead_leave_the_world_as_enabling_them_would()
    {
        var plain = Scene(ahead: false);
        var early = Scene(ahead: true);
        Assert.Equal(plain.Tree, early.Tree);
        Assert.Equal(plain.Ids, early.Ids);
        Assert.Equal(plain.Ball, early.Ball);
        Assert.InRange(early.Ball.Y, 0.4f, 0.6f); // it came to rest on the water
    }

    // Each row: what happens to a surface added ahead before its object comes to life, and whether
    // a ray from above then meets it (its centre is one unit up, so it is met 4 below y = 5).
    public static TheoryData<string, Action<MeshCollider>, float?> Changes() => new()
    {
        { "nothing", _ => { }, 4f },
        { "its centre moves", c => c.Center = new Vec3(0f, 2f, 0f), 3f },
        { "its triangles change", c => c.SetTriangles(PhysicsFixture.Grid(4, 4, 1f).Vertices.Select(p => p + Vec3.UnitY).ToArray(), PhysicsFixture.Grid(4, 4, 1f).Indices), 3f },
        { "its object is destroyed", c => c.SceneObject.Destroy(), null },
        { "its object is switched off", c => c.SceneObject.SetActive(false), null },
        { "it is switched off", c => c.Enabled = false, null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_surface_added_ahead_is_the_surface_as_its_object_comes_to_life(string _, Action<MeshCollider> change, float? below)
    {
        using var f = new PhysicsFixture();
        f.Engine.BeginCreationBatch();
        var mesh = f.Surface("bank", 4, 4, 1f);
        mesh.Center = Vec3.UnitY;
        f.World.AddAhead(new[] { mesh });
        change(mesh);
        f.Engine.EndCreationBatch();
        f.Steps(1);

        bool met = f.World.CastRay(new Vec3(0.2f, 5f, 0.3f), -Vec3.UnitY, out var hit);
        Assert.Equal(below.HasValue, met);
        if (below is { } distance) Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(below.HasValue ? 1 : 0, f.World.ColliderCount);
    }
}
