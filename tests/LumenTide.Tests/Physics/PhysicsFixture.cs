using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

/// <summary>A headless engine with its physics world and helpers to build small scenes.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public readonly HeadlessHost Host = new();

    public PhysicsFixture()
    {
        World = PhysicsWorld.Of(Engine);
        // One physics step per frame keeps step counts easy to read.
        Host.FrameTime = Engine.Clock.FixedDeltaTime;
    }

    public LumenTide.Platform.Engine Engine => Host.Engine;
    public PhysicsWorld World { get; }
    public float Dt => Engine.Clock.FixedDeltaTime;

    public void Steps(int count) => Host.RunFrames(count);

    public SceneObject Box(string name, Vec3 position, Vec3 size, int layer = Layers.Default, bool trigger = false)
    {
        var obj = Engine.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Add<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return obj;
    }

    public PhysicsBody Ball(string name, Vec3 position, float radius = 0.5f, int layer = Layers.Default, Action<PhysicsBody>? setup = null)
    {
        var obj = Engine.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Add<SphereCollider>(c => c.Radius = radius);
        return obj.Add<PhysicsBody>(setup);
    }

    /// <summary>A flat, front-up grid of cells × cells squares of <paramref name="cell"/> units, centred on the origin.</summary>
    public static (Vec3[] Vertices, int[] Indices) Grid(int cellsX, int cellsZ, float cell)
    {
        var vertices = new Vec3[(cellsX + 1) * (cellsZ + 1)];
        float x0 = -cellsX * cell / 2f, z0 = -cellsZ * cell / 2f;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                vertices[z * (cellsX + 1) + x] = new Vec3(x0 + x * cell, 0f, z0 + z * cell);
        var indices = new List<int>();
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * (cellsX + 1) + x, b = a + 1, c = a + cellsX + 1, d = c + 1;
                // Clockwise seen from above (+y) in the left-handed world: the front faces up.
                indices.AddRange(new[] { a, c, b, b, c, d });
            }
        return (vertices, indices.ToArray());
    }

    /// <param name="planeContacts">Rounded shapes read their contacts from the triangles' planes, as on the river's water.</param>
    public MeshCollider Surface(string name, int cellsX, int cellsZ, float cell, int layer = Layers.Ground, bool planeContacts = false)
    {
        var obj = Engine.CreateObject(name);
        obj.Layer = layer;
        var (v, i) = Grid(cellsX, cellsZ, cell);
        var mesh = obj.Add<MeshCollider>(m => { m.SetTriangles(v, i); m.PlaneContacts = planeContacts; });
        mesh.Friction = 0f;
        return mesh;
    }

    /// <summary>
    /// The world's broad phase as the library holds it: every shape in the tree's order with its
    /// node and that node's parent, and the shapes in the order of their ids (which orders contacts).
    /// </summary>
    public static (string Tree, string Ids) BroadPhase(PhysicsWorld world)
    {
        var tree = world.Simulation.DynamicTree;
        var nodes = tree.Nodes;
        var shapes = new List<Jitter2.Collision.Shapes.RigidBodyShape>();
        var layout = new System.Text.StringBuilder();
        foreach (var proxy in tree.Proxies)
        {
            var shape = (Jitter2.Collision.Shapes.RigidBodyShape)proxy;
            shapes.Add(shape);
            layout.Append($"{Owner(shape)}@{proxy.NodePtr}^{nodes[proxy.NodePtr].Parent} ");
        }
        return (layout.ToString(), string.Join(" ", shapes.OrderBy(s => s.ShapeId).Select(Owner)));
    }

    private static string Owner(Jitter2.Collision.Shapes.RigidBodyShape s) =>
        s.RigidBody?.Tag?.ToString() + (s is Jitter2.Collision.Shapes.TriangleShape t ? "#" + t.Index : "");

    public void Dispose() => Host.Dispose();
}
