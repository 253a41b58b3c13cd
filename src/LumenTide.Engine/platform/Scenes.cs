using LumenTide.Core;

namespace LumenTide.Platform;

/// <summary>
/// A scene of the build list: a builder that creates its objects. <paramref name="Prepare"/>, when
/// given, runs before the current scene is torn down; returning false (after logging why) keeps
/// the current scene open, so a scene whose data is broken never leaves the player on nothing.
/// </summary>
public sealed record SceneDefinition(string Name, Action<Engine> Build, Func<Engine, bool>? Prepare = null);

/// <summary>A load that completes over the following frames.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => SceneIndex = index;
    public int SceneIndex { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>
/// The scenes in build order and the loading of one at a time. Loading destroys the previous
/// scene's objects (except those kept across loads), builds the new scene, runs its creation
/// hooks, then raises <see cref="OnSceneLoaded"/>.
/// </summary>
public sealed class SceneList
{
    private readonly Engine engine;
    private readonly List<SceneDefinition> scenes = new();
    private SceneLoadOperation? pending;
    private int pendingFramesLeft;

    internal SceneList(Engine engine) => this.engine = engine;

    public int Count => scenes.Count;
    public int ActiveIndex { get; private set; } = -1;
    public SceneDefinition? Active => ActiveIndex >= 0 && ActiveIndex < scenes.Count ? scenes[ActiveIndex] : null;

    /// <summary>Raised with the build index after every scene load.</summary>
    public Signal<int> OnSceneLoaded { get; } = new();

    /// <summary>True while a scene's builder runs.</summary>
    public bool IsLoading { get; private set; }

    public void Add(SceneDefinition scene) => scenes.Add(scene);
    public void Add(string name, Action<Engine> build, Func<Engine, bool>? prepare = null) => scenes.Add(new SceneDefinition(name, build, prepare));
    public void Clear() => scenes.Clear();

    public SceneDefinition Get(int index) => scenes[index];

    /// <summary>Loads a scene at once. An index outside the build list is logged and the current scene stays.</summary>
    public bool Load(int index)
    {
        if (!IsValid(index)) return false;
        pending = null;
        LoadNow(index);
        return true;
    }

    /// <summary>Starts loading a scene that completes at the start of the next frame but one; null when the index is invalid.</summary>
    public SceneLoadOperation? LoadWithoutBlocking(int index)
    {
        if (!IsValid(index)) return null;
        pending = new SceneLoadOperation(index);
        pendingFramesLeft = 2;
        return pending;
    }

    internal void AdvancePendingLoad()
    {
        if (pending == null) return;
        if (--pendingFramesLeft > 0) return;
        var op = pending;
        pending = null;
        LoadNow(op.SceneIndex);
        op.IsDone = true;
    }

    private bool IsValid(int index)
    {
        if (index >= 0 && index < scenes.Count) return true;
        engine.Log.Error($"Scene index {index} is not in the build list (0 to {scenes.Count - 1}); the current scene stays open.");
        return false;
    }

    private void LoadNow(int index)
    {
        var scene = scenes[index];
        if (scene.Prepare != null && !scene.Prepare(engine)) return;
        engine.DestroySceneObjects();
        ActiveIndex = index;
        IsLoading = true;
        engine.BeginCreationBatch();
        try
        {
            scenes[index].Build(engine);
        }
        catch (Exception e)
        {
            engine.Log.Error($"Scene {index} ({scenes[index].Name}) failed to build: {e.Message}");
        }
        finally
        {
            IsLoading = false;
            engine.EndCreationBatch();
        }
        OnSceneLoaded.Raise(index);
    }
}
