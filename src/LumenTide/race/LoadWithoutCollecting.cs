using System.Runtime;
using System.Runtime.CompilerServices;
using LumenTide.Platform;

namespace LumenTide.Race;

/// <summary>
/// Keeps the garbage collector out of a level load. A load allocates some 60 to 100 MB, most of it
/// in large arrays that the level keeps (the merged scenery meshes, the river's meshes and
/// triangles, the broad phase's tree), and every few MB of large arrays set off a full collection:
/// four or five of them, 20 to 50 ms, in a cold load, with almost nothing to free. Inside a region
/// without collections the load only allocates; the region ends as the scene is loaded, and the next
/// collection comes when the allocations since call for it (race frames allocate next to nothing,
/// so not in the race, measured by the cold-start bench). Starting the region costs one collection.
/// Where the runtime cannot set so much aside, the load runs with collections as before.
/// </summary>
internal static class LoadWithoutCollecting
{
    // What a level may allocate without a collection: all of it, and of it in large arrays.
    private const long Budget = 256L << 20;
    private const long LargeBudget = 192L << 20;

    private static readonly ConditionalWeakTable<Engine, object> endsWithLoads = new();

    /// <summary>Starts a region without collections for the scene load under way; it ends with the load.</summary>
    public static void Begin(Engine engine)
    {
        if (!engine.Scenes.IsLoading || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return;
        lock (endsWithLoads)
        {
            if (!endsWithLoads.TryGetValue(engine, out _))
            {
                endsWithLoads.Add(engine, new object());
                engine.Scenes.OnSceneLoaded.Add(static _ => End());
            }
        }
        try
        {
            GC.TryStartNoGCRegion(Budget, LargeBudget);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // More than this runtime can set aside, or a region already open: collect as usual.
        }
    }

    private static void End()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The load outgrew the region, which then ended by itself with a collection.
        }
    }
}
