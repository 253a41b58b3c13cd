using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.Track;

/// <summary>
/// Owns the object pools for the whole run: one pool per template, its copies made up front and
/// kept inactive under a holder object, handed out in turn, oldest first. A pool never grows: when
/// every copy is out, the one handed out longest ago is moved to its new place.
/// </summary>
public sealed class PoolManager : Component
{
    private static PoolManager? _instance;

    static PoolManager() => RunState.Register(() => _instance = null);

    /// <summary>Keyed by the template's instance identity.</summary>
    private readonly Dictionary<int, Queue<ObjectInstance>> poolDictionary = new();
    private readonly Dictionary<int, SceneObject> holders = new();

    /// <summary>The registered manager, or none; it is never looked for or made here.</summary>
    public static PoolManager? instance => _instance is { IsDestroyed: false } ? _instance : null;

    protected override void OnCreated()
    {
        if (instance == null)
        {
            _instance = this;
            SceneObject.KeepAcrossSceneLoads();
        }
        else SceneObject.Destroy();
    }

    public void CreatePool(Template prefab, int poolSize)
    {
        int key = prefab.InstanceId;
        if (poolDictionary.ContainsKey(key))
        {
            Log.Warning(prefab.Name + " pool is already created!");
            return;
        }
        var queue = new Queue<ObjectInstance>(Math.Max(poolSize, 0));
        poolDictionary.Add(key, queue);
        var holder = Engine.CreateObject(prefab.Name + " pool", Transform);
        holders.Add(key, holder);
        for (int i = 0; i < poolSize; i++)
        {
            var copy = new ObjectInstance(prefab.Copy());
            queue.Enqueue(copy);
            copy.SetParent(holder.Transform);
        }
    }

    /// <summary>Hands out the next copy at a world position and rotation.</summary>
    public void ReuseObject(Template prefab, Vec3 position, Quat rotation) =>
        NextCopy(prefab)?.Reuse(position, rotation);

    /// <summary>Hands out the next copy where it stands; its <see cref="PoolObject"/>, or none.</summary>
    public PoolObject? ReuseObject(Template prefab)
    {
        var copy = NextCopy(prefab);
        copy?.Reuse();
        return copy?.poolObjectScript;
    }

    public bool HasPoolOf(Template targetPrefab) => poolDictionary.ContainsKey(targetPrefab.InstanceId);

    /// <summary>
    /// Deactivates every copy of a template's pool: a level that hands out copies from a run-wide
    /// pool first takes back the ones the last level left in the world.
    /// </summary>
    public void DeactivateAll(Template prefab)
    {
        if (!poolDictionary.TryGetValue(prefab.InstanceId, out var queue)) return;
        foreach (var copy in queue) copy.gameObject.SetActive(false);
    }

    /// <summary>The holder of a template's pool, or none.</summary>
    public SceneObject? HolderOf(Template prefab) => holders.GetValueOrDefault(prefab.InstanceId);

    private ObjectInstance? NextCopy(Template prefab)
    {
        if (!poolDictionary.TryGetValue(prefab.InstanceId, out var queue))
        {
            Log.Warning("There is no " + prefab.Name + " pool!");
            return null;
        }
        // A pool made empty has nothing to hand out; say so instead of failing on the queue.
        if (queue.Count == 0)
        {
            Log.Warning("The " + prefab.Name + " pool holds no copies!");
            return null;
        }
        var copy = queue.Dequeue();
        queue.Enqueue(copy);
        return copy;
    }

    /// <summary>One copy of a pool.</summary>
    public sealed class ObjectInstance
    {
        private readonly SceneObject _gameObject;
        private readonly SceneTransform transform;
        private readonly bool hasPoolObjectComponent;
        private readonly PoolObject? _poolObjectScript;

        public ObjectInstance(SceneObject objectInstance)
        {
            _gameObject = objectInstance;
            transform = objectInstance.Transform;
            _gameObject.SetActive(false);
            var script = objectInstance.Get<PoolObject>();
            if (script is { IsDestroyed: false })
            {
                hasPoolObjectComponent = true;
                _poolObjectScript = script;
            }
        }

        public SceneObject gameObject => _gameObject;
        public PoolObject? poolObjectScript => _poolObjectScript;

        public void Reuse(Vec3 position, Quat rotation)
        {
            _gameObject.SetActive(true);
            transform.Position = position;
            transform.Rotation = rotation;
            if (hasPoolObjectComponent) _poolObjectScript!.OnObjectReuse();
        }

        public void Reuse()
        {
            _gameObject.SetActive(true);
            if (hasPoolObjectComponent) _poolObjectScript!.OnObjectReuse();
        }

        public void SetParent(SceneTransform parent) => transform.SetParent(parent, keepWorldPlacement: true);
    }
}
