using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using LumenTide.Platform.Physics.Jitter;

namespace LumenTide.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Static colliders being put into the library on a worker (see AddAhead), and those of them
    // whose own enabling is still to come.
    private Task? ahead;
    private readonly List<(MeshCollider Collider, long Stamp)> addedAhead = new();
    private readonly List<(Collider Collider, Exception Error)> aheadFailures = new();
    // The worker itself runs the world's own code, which must not wait for itself.
    [ThreadStatic] private static bool onAheadWorker;

    /// <summary>
    /// Puts static surfaces that are being created (inside a creation batch, before their enable
    /// hooks run) into the world now, with their shapes made and filed in the broad phase on a
    /// worker while the caller goes on building the scene. A river's tens of thousands of triangles
    /// take tens of milliseconds to file one by one, and nothing else of a level needs them until
    /// its objects come to life. Everything that uses the world, or changes one of these colliders'
    /// settings, first waits for the worker, so the world is exactly what enabling these colliders
    /// here, in this order, would have made it (the same shapes in the same order, the same
    /// broad-phase tree); their enable hooks then find them in the world already. Their objects are
    /// to stay where they are meanwhile (the worker reads their poses); one that moved all the same
    /// is made again at the world's next use. A collider with a body on its object or above it, or on
    /// an inactive object, is left to its enable hook.
    /// </summary>
    public void AddAhead(IReadOnlyList<MeshCollider> list)
    {
        Settle();
        var taken = new List<Collider>(list.Count);
        foreach (var c in list)
        {
            if (c.World != null || c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy || !engine.IsDeferringCreation) continue;
            if (NearestBody(c) != null) continue;
            c.World = this;
            colliders.Add(c);
            c.Transform.CountPhysicsUser(1);
            // The worker only reads the poses: work them out here, on the thread that owns the transforms.
            _ = c.Transform.Position;
            _ = c.Transform.Rotation;
            _ = c.Transform.LossyScale;
            taken.Add(c);
            addedAhead.Add((c, c.Transform.HierarchyChangeStamp));
        }
        if (taken.Count == 0) return;
        ahead = Task.Factory.StartNew(() =>
        {
            onAheadWorker = true;
            ReserveTreeNodes(taken);
            foreach (var c in taken)
            {
                try { AttachShapes(c, null); }
                catch (Exception e) { aheadFailures.Add((c, e)); }
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// The broad phase's tree doubles its node array as it fills, copying it each time: a river's
    /// triangles take it through five or six doublings. Sized once for all of them instead (two
    /// nodes a shape); only the array's length changes, never the tree.
    /// </summary>
    private void ReserveTreeNodes(List<Collider> list)
    {
        long triangles = 0;
        foreach (var c in list)
            if (c is MeshCollider m) triangles += m.TriangleCount;
        var tree = world.DynamicTree;
        long needed = 2 * (tree.Proxies.Count + triangles) + 1;
        ref var nodes = ref TreeNodes(tree);
        if (needed > nodes.Length && needed <= 1 << 30) Array.Resize(ref nodes, (int)BitOperations.RoundUpToPowerOf2((uint)needed));
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    private static extern ref DynamicTree.Node[] TreeNodes(DynamicTree tree);

    /// <summary>Waits for colliders being added ahead; every use of the world calls it first.</summary>
    private void Settle()
    {
        if (ahead == null || onAheadWorker) return;
        var work = ahead;
        ahead = null;
        work.Wait();
        foreach (var (c, e) in aheadFailures)
            engine.Log.Error($"{c}: its shapes could not be made ({e.Message}); it collides with nothing.");
        aheadFailures.Clear();
        foreach (var (c, stamp) in addedAhead)
        {
            if (c.World != this || c.Transform.HierarchyChangeStamp == stamp) continue;
            c.ShapeDirty = true;
            shapesDirty = true;
        }
    }

    /// <summary>
    /// At the first step after colliders were added ahead: one whose object was destroyed or switched
    /// off before its enable hook ran leaves the world again.
    /// </summary>
    private void DropAheadNeverEnabled()
    {
        if (addedAhead.Count == 0) return;
        foreach (var (c, _) in addedAhead)
            if (!c.EnableHookCalled && c.World == this) RemoveCollider(c);
        addedAhead.Clear();
    }

    // The library's world for the first physics world of the process and its solver room, made on a worker ahead of it.
    private static Task<(World World, SolverRoom Room)>? spareLibraryWorld;

    /// <summary>
    /// Starts making the physics library's world for the first physics world of the process on a
    /// worker (setting it up sizes its pools: milliseconds a level load would otherwise spend on
    /// its main thread), with the room its first body makes and the solver room's reflective
    /// setters compiled. Later calls do nothing; a world made before it is done waits for it.
    /// </summary>
    public static void PrepareAhead()
    {
        if (Volatile.Read(ref spareLibraryWorld) != null) return;
        var made = new Task<(World World, SolverRoom Room)>(static () =>
        {
            var (world, room) = NewLibraryWorld();
            room.MakeFor(1);
            room.WarmUp();
            return (world, room);
        });
        if (Interlocked.CompareExchange(ref spareLibraryWorld, made, null) == null) made.Start(TaskScheduler.Default);
    }

    private static (World World, SolverRoom Room) TakeLibraryWorld()
    {
        var spare = Interlocked.Exchange(ref spareLibraryWorld, Task.FromResult<(World World, SolverRoom Room)>(default));
        return spare?.Result is { World: not null } made ? made : NewLibraryWorld();
    }

    private static (World World, SolverRoom Room) NewLibraryWorld()
    {
        var world = NewWorld();
        return (world, new SolverRoom(world));
    }

    private static World NewWorld() => new()
    {
        SubstepCount = 1, // one solve per step, so a contact's impulse is the step's whole impulse
        // The library's fast solver orders contacts differently from one process to the next,
        // so the same race ended a flip apart; this one solves them in a repeatable order.
        SolveMode = SolveMode.Deterministic,
    };
}
