using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

public class MeshColliderPreparingTests
{
    // Each row: what changes between working the surface out in the background and enabling it, and
    // how far below y = 5 the surface then is (it starts at y = 1: its centre is one unit up).
    public static TheoryData<string, Action<MeshCollider>, float> Changes() => new()
    {
        { "nothing", _ => { }, 4f },
        { "its centre", c => c.Center = new Vec3(0f, 2f, 0f), 3f },
        { "its object's scale", c => c.Transform.LocalScale = new Vec3(1f, 2f, 1f), 3f },
        { "its triangles", c =>
            {
                var (v, i) = PhysicsFixture.Grid(4, 4, 1f);
                c.SetTriangles(v.Select(p => p + new Vec3(0f, 2f, 0f)).ToArray(), i);
            }, 2f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_surface_worked_out_ahead_is_the_surface_as_enabled(string _, Action<MeshCollider> change, float below)
    {
        using var f = new PhysicsFixture();
        f.Engine.BeginCreationBatch();
        var (v, i) = PhysicsFixture.Grid(4, 4, 1f);
        var mesh = f.Engine.CreateObject("bank").Add<MeshCollider>(m =>
        {
            m.SetTriangles(v, i);
            m.Center = Vec3.UnitY;
            m.PrepareInBackground(m.Transform.LossyScale);
        });
        change(mesh);
        f.Engine.EndCreationBatch();

        Assert.True(f.World.CastRay(new Vec3(0.2f, 5f, 0.3f), -Vec3.UnitY, out var hit));
        Assert.Equal(below, hit.Distance, 4);
        Assert.Equal(i.Length / 3, mesh.TriangleCount);
    }
}
