using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Tests.Scatter;
using LumenTide.Track;

namespace LumenTide.Tests.Track;

/// <summary>The banks are drawn with fewer cross-sections than their colliders have; what is drawn must lie on what a racer meets.</summary>
public class BankLookTests
{
    public static TheoryData<string> Levels() => new(ScatterFixture.ShippedLevels());

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_drawn_banks_lie_on_their_colliders_with_fewer_triangles(string file)
    {
        using var fixture = new ScatterFixture();
        Assert.NotNull(fixture.Level(file));
        fixture.Host.RunFrames(1);
        foreach (var name in new[] { "Left Bank", "Right Bank" })
        {
            var bank = fixture.Engine.FindObject(name)!;
            var drawn = bank.Get<MeshFilter>()!.SharedMesh!;
            var collider = bank.Get<MeshCollider>()!;
            Assert.True(drawn.TriangleCount < collider.TriangleCount, $"{name}: drawn with {drawn.TriangleCount} triangles, its collider has {collider.TriangleCount}.");

            // From two units in front of each drawn face's middle, straight at it: the collider is there too.
            int met = 0;
            var v = drawn.Vertices;
            for (int i = 0; i + 2 < drawn.Indices.Length; i += 3)
            {
                var (a, b, c) = (v[drawn.Indices[i]], v[drawn.Indices[i + 1]], v[drawn.Indices[i + 2]]);
                var face = Vec3.Cross(b - a, c - a);
                if (face.LengthSquared() < 1e-8f) continue;
                var front = Vec3.Normalize(face);
                var middle = (a + b + c) / 3f;
                if (!PhysicsWorld.RayCast(middle + front * 2f, -front, out var hit, 4f, LayerMask.Everything, TriggerHits.Ignore) ||
                    hit.SceneObject != bank) continue; // the water over the sandy lip, or a ramp on the way
                // On a tight bend the wide bank folds over itself, and the wall stands over the lip: a
                // face met first by a part of the bank that faces elsewhere lies under it.
                if (Vec3.Dot(hit.Normal, front) < 0.95f) continue;
                met++;
                Assert.True(MathF.Abs(hit.Distance - 2f) <= BankLook.Tolerance * 1.5f,
                    $"{name}: the drawn face at {middle} is {MathF.Abs(hit.Distance - 2f):F3} from the collider.");
            }
            Assert.True(met > drawn.TriangleCount / 2, $"{name}: only {met} of {drawn.TriangleCount} drawn faces could be checked.");
        }
    }
}
