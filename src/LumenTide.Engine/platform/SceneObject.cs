using LumenTide.Core;

namespace LumenTide.Platform;

/// <summary>
/// An object of a scene: a name, a tag, a physics layer, an active switch, a transform and the
/// components that give it behaviour. Destroying an object takes effect at once: its components
/// get their disable and destroy hooks, it leaves its parent, and every later look-up skips it.
/// </summary>
public sealed class SceneObject : ISignalOwner
{
    private static int nextInstanceId;

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    // This object and every ancestor are switched on; kept up to date by SetActive and re-parenting,
    // so the frame loop's checks never walk up the hierarchy.
    private bool activeInHierarchy = true;
    private int layer;

    internal SceneObject(Engine engine, string name, int sceneIndex)
    {
        Engine = engine;
        Name = name;
        SceneIndex = sceneIndex;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
        Transform = new SceneTransform(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public SceneTransform Transform { get; }

    /// <summary>A number unique among live objects.</summary>
    public int InstanceId { get; }

    /// <summary>The build index of the scene that owns the object, or -1 once it is kept across loads.</summary>
    public int SceneIndex { get; internal set; }

    public bool KeptAcrossLoads => Transform.Root.SceneObject.SceneIndex == Engine.PersistentSceneIndex;

    public bool IsDestroyed { get; private set; }

    /// <summary>The physics layer number (0..31). A change reaches the physics at its next step.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(value), "Layers are numbered 0 to 31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets the tag of this object and of every object below it.</summary>
    public void SetTagInHierarchy(string tag)
    {
        Tag = tag;
        foreach (var c in Transform.Children) c.SceneObject.SetTagInHierarchy(tag);
    }

    /// <summary>Sets the layer of this object and of every object below it.</summary>
    public void SetLayerInHierarchy(int newLayer)
    {
        Layer = newLayer;
        foreach (var c in Transform.Children) c.SceneObject.SetLayerInHierarchy(newLayer);
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = active;
        RefreshActiveInHierarchy();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivity(isActive);
    }

    internal void OnParentChanged(bool wasActive)
    {
        RefreshActiveInHierarchy();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivity(isActive);
    }

    /// <summary>Works out the cached state of this object and of everything below it, before any hook hears of a change.</summary>
    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent == null || parent.SceneObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now) Engine.NoteReadinessChange();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    private void PropagateActivity(bool nowActive)
    {
        // Hooks may add or remove components and children, so each list is walked as it was; the
        // copies are rented, as pickups and effects are switched on and off all race long.
        int count = components.Count;
        var own = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(own);
        for (int i = 0; i < count; i++)
        {
            var c = own[i];
            if (c.IsDestroyed) continue;
            if (nowActive) c.HandleBecameActive();
            else c.HandleBecameInactive();
        }
        Array.Clear(own, 0, count);
        System.Buffers.ArrayPool<Component>.Shared.Return(own);

        var children = Transform.Children;
        count = children.Count;
        if (count == 0) return;
        var below = System.Buffers.ArrayPool<SceneTransform>.Shared.Rent(count);
        for (int i = 0; i < count; i++) below[i] = children[i];
        for (int i = 0; i < count; i++)
        {
            if (below[i].SceneObject.activeSelf) below[i].SceneObject.PropagateActivity(nowActive);
        }
        Array.Clear(below, 0, count);
        System.Buffers.ArrayPool<SceneTransform>.Shared.Return(below);
    }

    /// <summary>Adds a new component; its creation hook runs now, or when the scene being built is complete.</summary>
    public T Add<T>() where T : Component, new() => Add<T>(null);

    /// <summary>Adds a new component, lets <paramref name="setup"/> fill its settings, then runs its creation hook.</summary>
    public T Add<T>(Action<T>? setup) where T : Component, new()
    {
        var c = new T();
        Attach(c, setup == null ? null : () => setup(c));
        return c;
    }

    /// <summary>Adds a component made elsewhere (for instance one with constructor arguments).</summary>
    public T Attach<T>(T component) where T : Component
    {
        Attach(component, null);
        return component;
    }

    private void Attach(Component c, Action? setup)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} has been destroyed; no component can be added.");
        c.Bind(this);
        components.Add(c);
        setup?.Invoke();
        Engine.RegisterComponent(c);
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and below it, depth first.</summary>
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetAll(list);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of the type on this object or one of its ancestors.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Keeps this object's whole hierarchy alive when another scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = Transform.Root.SceneObject;
        root.MarkPersistent();
    }

    private void MarkPersistent()
    {
        SceneIndex = Engine.PersistentSceneIndex;
        foreach (var c in Transform.Children) c.SceneObject.MarkPersistent();
    }

    /// <summary>Destroys the object, its children and their components, at once.</summary>
    public void Destroy() => Destroy(detachFromParent: true);

    private void Destroy(bool detachFromParent)
    {
        if (IsDestroyed) return;
        // The children go with this object: its list of them is emptied once, not child by child.
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.Destroy(detachFromParent: false);
        Transform.ClearChildrenForDestroy();
        bool wasActive = ActiveInHierarchy;
        foreach (var c in components.ToArray()) c.DestroyFromObject(wasActive);
        IsDestroyed = true;
        if (detachFromParent) Transform.Parent?.DetachChildForDestroy(Transform);
        Transform.ClearParentForDestroy();
        Engine.UnregisterObject(this);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => Name;
}
