using System.Text;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using LumenTide.Platform.Physics.Jitter;

namespace LumenTide.Tests.Physics;

public class StaticShapeFilingTests
{
    // What the tree holds before a large surface (30 x 20 cells, 1,200 triangles) is filed on its host.
    public static TheoryData<string> AlreadyInTheTree() => new() { "nothing", "another surface", "a moving ball touching it" };

    /// <summary>
    /// Files the surface with the library's own one-by-one adds or with <see cref="StaticShapeFiling"/>,
    /// then drops a ball onto it. Returns every tree node in full and the shapes' order, and the
    /// kept pairs, as filed and a second later, and where the balls are then.
    /// </summary>
    private static (string Tree, string Pairs, string Balls) File(string already, bool filing)
    {
        var world = new World { SubstepCount = 1, SolveMode = SolveMode.Deterministic };
        world.DynamicTree.Filter = PairKeeping.Keep;
        var balls = new List<RigidBody>();
        if (already == "another surface")
        {
            var other = Host(world, new JVector(40f, 1f, 0f));
            foreach (var s in Triangles(8, 8)) other.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (already == "a moving ball touching it") balls.Add(Ball(world, new JVector(2.2f, 0.45f, 1.3f)));

        var host = Host(world, new JVector(0.3f, 0f, -0.2f));
        var shapes = Triangles(30, 20);
        if (filing) StaticShapeFiling.AddAll(world, host, shapes);
        else foreach (var s in shapes) host.AddShape(s, MassInertiaUpdateMode.Preserve);
        Assert.Equal(shapes, host.Shapes);
        var filed = (Tree(world), world.DynamicTree.HashSetInfo.Count);

        balls.Add(Ball(world, new JVector(-3.1f, 3f, 0.7f)));
        for (int i = 0; i < 60; i++) world.Step(1f / 60f, multiThread: false);
        return (filed.Item1 + "\n---\n" + Tree(world), $"{filed.Count} pairs, then {world.DynamicTree.HashSetInfo.Count}", string.Join(" ", balls.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Position.Z:R}")));
    }

    [Theory]
    [MemberData(nameof(AlreadyInTheTree))]
    public void A_large_static_surface_is_filed_as_the_library_files_it_shape_by_shape(string already)
    {
        var library = File(already, filing: false);
        var ours = File(already, filing: true);
        Assert.Equal(library.Tree, ours.Tree);
        Assert.Equal(library.Pairs, ours.Pairs);
        Assert.Equal(library.Balls, ours.Balls);
        Assert.All(ours.Balls.Split(' '), b => Assert.InRange(float.Parse(b.Split(',')[1]), 0.3f, 0.7f)); // at rest on the surface
    }

    private static RigidBody Host(World world, JVector position)
    {
        var host = world.CreateRigidBody();
        host.MotionType = MotionType.Static;
        host.Position = position;
        return host;
    }

    private static RigidBody Ball(World world, JVector position)
    {
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.Position = position;
        return ball;
    }

    private static List<RigidBodyShape> Triangles(int cellsX, int cellsZ)
    {
        var (vertices, indices) = PhysicsFixture.Grid(cellsX, cellsZ, 1f);
        var mesh = TriangleMesh.Create<Vec3>(vertices, indices);
        return Enumerable.Range(0, mesh.Indices.Length).Select(i => (RigidBodyShape)new TriangleShape(mesh, i)).ToList();
    }

    /// <summary>Every node of the tree (links, sizes, box, shape), the root, and the shapes in the tree's order with their activity.</summary>
    private static string Tree(World world)
    {
        var tree = world.DynamicTree;
        var text = new StringBuilder($"root {tree.Root}\n");
        var names = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        int n = 0;
        foreach (var proxy in tree.Proxies) names[proxy] = $"s{n++}{(tree.IsActive(proxy) ? "+" : "-")}";
        var nodes = tree.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly var node = ref nodes[i];
            string shape = node.Proxy is { } p ? names.GetValueOrDefault(p, "?") : "";
            text.Append($"{i}: {node.Left} {node.Right} {node.Parent} {node.LeafCount} {node.Height} {node.ForceUpdate} {B(node.ExpandedBox.Min)} {B(node.ExpandedBox.Max)} {shape}\n");
        }
        text.Append(string.Join(" ", names.Values));
        return text.ToString();
    }

    private static string B(JVector v) => $"{v.X:R},{v.Y:R},{v.Z:R}";
}
