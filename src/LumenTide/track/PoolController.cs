using LumenTide.Platform;

namespace LumenTide.Track;

/// <summary>A level's list of templates to pool; the pools are made when the level is created (once for the run each).</summary>
public sealed class PoolController : Component
{
    public PrefabPoolSettings[] prefabs = Array.Empty<PrefabPoolSettings>();

    protected override void OnCreated()
    {
        var manager = PoolManager.instance;
        if (manager == null)
        {
            Log.Error($"{Name}: no pool manager is registered; the level's pools are not made.");
            return;
        }
        foreach (var entry in prefabs) manager.CreatePool(entry.prefab, entry.poolSize);
    }
}
