namespace LumenTide.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Static colliders being put into the library on a worker (see AddAhead), and those of them
    // whose own enabling is still to come.
    private Task? ahead;
    private readonly List<Collider> addedAhead = new();
    private readonly List<(Collider Collider, Exception Error)> aheadFailures = new();
    // The worker itself runs the world's own code, which must not wait for itself.
    [ThreadStatic] private static bool onAheadWorker;

    /// <summary>
    /// Puts static colliders that are being created (inside a creation batch, before their enable
    /// hooks run) into the world now, with their shapes made and filed in the broad phase on a
    /// worker while the caller goes on building the scene. A river's tens of thousands of triangles
    /// take tens of milliseconds to file one by one, and nothing else of a level needs them until
    /// its objects come to life. Everything that uses the world first waits for the worker, so the
    /// world is exactly what enabling these colliders here, in this order, would have made it
    /// (the same shapes in the same order, the same broad-phase tree); their enable hooks then find
    /// them in the world already. A collider with a body on its object or above it, or on an
    /// inactive object, is left to its enable hook.
    /// </summary>
    public void AddAhead(IReadOnlyList<Collider> list)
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
            addedAhead.Add(c);
        }
        if (taken.Count == 0) return;
        ahead = Task.Factory.StartNew(() =>
        {
            onAheadWorker = true;
            foreach (var c in taken)
            {
                try { AttachShapes(c, null); }
                catch (Exception e) { aheadFailures.Add((c, e)); }
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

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
    }

    /// <summary>
    /// At the first step after colliders were added ahead: one whose object was destroyed or switched
    /// off before its enable hook ran leaves the world again.
    /// </summary>
    private void DropAheadNeverEnabled()
    {
        if (addedAhead.Count == 0) return;
        foreach (var c in addedAhead)
            if (!c.EnableHookCalled && c.World == this) RemoveCollider(c);
        addedAhead.Clear();
    }
}
