using LumenTide.Core;
using LumenTide.Platform.Input;
using LumenTide.Platform.Physics;

namespace LumenTide.Platform;

/// <summary>
/// The engine: scene objects and their components, the frame loop, the clocks, timed routines,
/// scenes, touches, the log and the app. A host (headless or the desktop window) drives it by
/// calling <see cref="RunFrame"/> and, after drawing, <see cref="EndFrame"/>.
///
/// One frame, in order:
/// 1. a pending non-blocking scene load completes;
/// 2. zero or more physics steps, each: first-frame hooks still due, every physics-step hook,
///    the simulation step with its contact callbacks, the routines waiting for a step's end;
/// 3. first-frame hooks still due, then every per-frame hook;
/// 4. the routines that resume once per frame (next frame, timed waits, conditions);
/// 5. the frame services (tweens);
/// 6. every after-update hook;
/// then the host draws, and <see cref="EndFrame"/> resumes the routines waiting for the end of the frame.
/// </summary>
public sealed class Engine : IDisposable
{
    public const int PersistentSceneIndex = -1;

    [ThreadStatic] private static Engine? current;

    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    // The components whose type has each per-frame hook, in creation order: a frame visits these alone.
    private readonly List<Component> frameHooked = new();
    private readonly List<Component> physicsStepHooked = new();
    private readonly List<Component> afterFrameHooked = new();
    private readonly List<Component> pendingCreation = new();
    private readonly List<Component> pendingFirstFrame = new();
    // Grows whenever a component may have become ready for its first frame (added, created,
    // enabled, its object switched on); the first-frame pass is skipped while it stands still, so
    // the pool's switched-off pickups are not looked over twice every frame.
    private int readinessStamp;
    private int firstFramePassStamp = -1;
    private readonly List<IFrameService> frameServices = new();
    private int creationBatchDepth;
    private bool flushingCreation;
    private bool componentsDirty;
    private bool objectsDirty;
    private double physicsAccumulator;
    private double frameTime;

    public Engine()
    {
        RunState.BeginNewRun();
        Clock = new GameClock();
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneList(this);
        current = this;
    }

    /// <summary>The engine of the running app (the last one made on this thread).</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running.");
    public static Engine? CurrentOrNull => current;

    public GameClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public SceneList Scenes { get; }
    public EngineLog Log { get; } = new();
    public AppInfo App { get; } = new();
    public EngineRandom Random { get; } = new();
    public TouchScreen Touches { get; } = new();
    public ScreenInfo Screen { get; } = new();

    /// <summary>The physics world; none until the physics is set up.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>The build index that new objects belong to (the active scene's).</summary>
    public int CurrentSceneIndex => Scenes.ActiveIndex;

    public IReadOnlyList<SceneObject> Objects => objects;
    public int ComponentCount => components.Count;

    internal bool IsDeferringCreation => creationBatchDepth > 0 && !flushingCreation;

    private readonly Dictionary<Type, object> services = new();

    /// <summary>
    /// The engine's one instance of a package-level service (the physics world, the tween runner,
    /// the camera brain registry...), made by <paramref name="create"/> on first use.
    /// </summary>
    public T GetService<T>(Func<Engine, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddFrameService(IFrameService service) => frameServices.Add(service);
    public void RemoveFrameService(IFrameService service) => frameServices.Remove(service);

    /// <summary>Makes this engine the current one (hosts with several engines switch between them).</summary>
    public void MakeCurrent() => current = this;

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneTransform? parent = null)
    {
        var obj = new SceneObject(this, name, Scenes.ActiveIndex);
        objects.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, keepWorldPlacement: false);
            obj.SceneIndex = parent.Root.SceneObject.SceneIndex;
        }
        return obj;
    }

    /// <summary>The first component of the type on an active loaded object, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            var c = obj.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            obj.GetAll(list);
        }
        return list;
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var obj in objects)
            if (!obj.IsDestroyed && obj.Name == name) return obj;
        return null;
    }

    internal void UnregisterObject(SceneObject obj) => objectsDirty = true;

    // ---- components ----

    /// <summary>While a batch is open (a scene or a template being built) creation hooks wait for its end.</summary>
    public void BeginCreationBatch() => creationBatchDepth++;

    public void EndCreationBatch()
    {
        if (creationBatchDepth == 0) throw new InvalidOperationException("No creation batch is open.");
        if (creationBatchDepth > 1)
        {
            creationBatchDepth--;
            return;
        }
        // Flush in the order the components were added; hooks may add more, which run at once.
        flushingCreation = true;
        try
        {
            for (int i = 0; i < pendingCreation.Count; i++)
            {
                var c = pendingCreation[i];
                if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) SafeHook(c, static x => x.RunCreation(), "creation");
            }
            pendingCreation.Clear();
        }
        finally
        {
            flushingCreation = false;
            creationBatchDepth = 0;
        }
    }

    internal void RegisterComponent(Component c)
    {
        components.Add(c);
        var hooks = ComponentHooks.Of(c.GetType());
        if ((hooks & FrameHooks.Frame) != 0) frameHooked.Add(c);
        if ((hooks & FrameHooks.PhysicsStep) != 0) physicsStepHooked.Add(c);
        if ((hooks & FrameHooks.AfterFrame) != 0) afterFrameHooked.Add(c);
        // Only a component with a per-frame hook has a first frame to wait for.
        if (hooks != FrameHooks.None)
        {
            pendingFirstFrame.Add(c);
            readinessStamp++;
        }
        if (IsDeferringCreation) pendingCreation.Add(c);
        else if (c.SceneObject.ActiveInHierarchy) SafeHook(c, static x => x.RunCreation(), "creation");
    }

    internal void UnregisterComponent(Component c) => componentsDirty = true;

    /// <summary>A component may have become ready for its first frame: the next first-frame pass looks.</summary>
    internal void NoteReadinessChange() => readinessStamp++;

    /// <summary>
    /// Runs a component's creation hook now if it still waits for the end of a creation batch:
    /// a single-instance accessor used while a scene is built must hand out a created instance.
    /// </summary>
    public void EnsureCreated(Component c)
    {
        if (!c.CreationDone && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) SafeHook(c, static x => x.RunCreation(), "creation");
    }

    // ---- the frame loop ----

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds, up to the after-update hooks.</summary>
    public void RunFrame(float realDeltaTime)
    {
        current = this;
        if (realDeltaTime < 0f || float.IsNaN(realDeltaTime)) realDeltaTime = 0f;
        Clock.FrameCount++;
        Clock.RealTimeSinceStartupExact += realDeltaTime;
        Clock.UnscaledDeltaTime = realDeltaTime;

        Scenes.AdvancePendingLoad();

        // A frame never counts more than a third of a second of game time, as a stall guard.
        double scaled = Math.Min(realDeltaTime, 1.0 / 3.0) * Clock.TimeScale;
        RunPhysicsSteps(scaled);

        frameTime += scaled;
        Clock.TimeExact = frameTime;
        Clock.DeltaTime = (float)scaled;

        RunFirstFrameHooks();
        RunHooks(frameHooked, FrameHooks.Frame);

        Routines.RunFramePass();
        for (int i = 0; i < frameServices.Count; i++) frameServices[i].UpdateFrame(Clock);

        RunHooks(afterFrameHooked, FrameHooks.AfterFrame);
    }

    /// <summary>
    /// One per-frame hook of every active component that has it, in creation order. Components
    /// added by a hook wait for the next pass.
    /// </summary>
    private void RunHooks(List<Component> hooked, FrameHooks hook)
    {
        int end = hooked.Count;
        for (int i = 0; i < end; i++)
        {
            var c = hooked[i];
            if (!c.FirstFrameDone || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case FrameHooks.Frame: c.InvokeFrame(); break;
                    case FrameHooks.PhysicsStep: c.InvokePhysicsStep(); break;
                    default: c.InvokeAfterFrame(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c} failed in its {HookName(hook)} hook: {e}");
            }
        }
    }

    private static string HookName(FrameHooks hook) => hook switch
    {
        FrameHooks.Frame => "frame",
        FrameHooks.PhysicsStep => "physics-step",
        _ => "after-frame",
    };

    /// <summary>Resumes the routines waiting for the end of the frame; the host calls it after drawing.</summary>
    public void EndFrame()
    {
        current = this;
        Routines.RunEndOfFrame();
        Compact();
    }

    private void RunPhysicsSteps(double scaledFrameTime)
    {
        if (Clock.TimeScale <= 0f) return;
        physicsAccumulator += scaledFrameTime;
        int steps = 0;
        double fixedTime = frameTime - physicsAccumulator + scaledFrameTime;
        while (physicsAccumulator >= Clock.FixedDeltaTime - 1e-9 && steps < Clock.MaxPhysicsStepsPerFrame)
        {
            float dt = Clock.FixedDeltaTime;
            fixedTime += dt;
            Clock.InPhysicsStep = true;
            Clock.DeltaTime = dt;
            Clock.TimeExact = fixedTime;
            RunFirstFrameHooks();
            RunHooks(physicsStepHooked, FrameHooks.PhysicsStep);
            try
            {
                Physics?.Step(dt);
            }
            catch (Exception e)
            {
                Log.Error($"The physics step failed: {e}");
            }
            Routines.RunPhysicsStepEnd();
            Clock.InPhysicsStep = false;
            physicsAccumulator -= dt;
            steps++;
        }
        // Drop what the step cap left over rather than carrying a growing debt.
        if (physicsAccumulator > Clock.FixedDeltaTime) physicsAccumulator = Clock.FixedDeltaTime;
    }

    private void RunFirstFrameHooks()
    {
        if (pendingFirstFrame.Count == 0 || firstFramePassStamp == readinessStamp) return;
        // Taken before the hooks run: whatever they change calls for another pass.
        firstFramePassStamp = readinessStamp;
        // Hooks may add components; those are picked up by the loop as it goes.
        for (int i = 0; i < pendingFirstFrame.Count; i++)
        {
            var c = pendingFirstFrame[i];
            if (c.IsDestroyed || c.FirstFrameDone) continue;
            if (!c.CreationDone || !c.IsActiveAndEnabled) continue;
            c.FirstFrameDone = true;
            SafeHook(c, static x => x.InvokeFirstFrame(), "first-frame");
        }
        pendingFirstFrame.RemoveAll(static c => c.IsDestroyed || c.FirstFrameDone);
    }

    private void SafeHook(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c} failed in its {what} hook: {e}");
        }
    }

    // Hands the hook its argument, so that no closure is made per component (markers draw every frame).
    private void SafeHook<T>(Component c, T arg, Action<Component, T> hook, string what)
    {
        try
        {
            hook(c, arg);
        }
        catch (Exception e)
        {
            Log.Error($"{c} failed in its {what} hook: {e}");
        }
    }

    private void Compact()
    {
        if (componentsDirty)
        {
            components.RemoveAll(static c => c.Destroyed);
            frameHooked.RemoveAll(static c => c.Destroyed);
            physicsStepHooked.RemoveAll(static c => c.Destroyed);
            afterFrameHooked.RemoveAll(static c => c.Destroyed);
            componentsDirty = false;
        }
        if (objectsDirty)
        {
            objects.RemoveAll(static o => o.IsDestroyed);
            objectsDirty = false;
        }
    }

    // ---- app events ----

    /// <summary>The app gained or lost focus: every active component hears it.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (App.HasFocus == hasFocus) return;
        App.HasFocus = hasFocus;
        foreach (var c in components.ToArray())
            if (c.IsActiveAndEnabled) SafeHook(c, hasFocus, static (x, f) => x.InvokeFocusChanged(f), "focus");
    }

    /// <summary>The app is quitting: every active component hears it once.</summary>
    public void Quit()
    {
        if (App.IsQuitting) return;
        App.IsQuitting = true;
        foreach (var c in components.ToArray())
            if (c.IsActiveAndEnabled) SafeHook(c, static x => x.InvokeQuit(), "quit");
    }

    /// <summary>Lets every enabled component draw its editor markers.</summary>
    public void DrawMarkers(IMarkerCanvas canvas)
    {
        foreach (var c in components)
            if (c.IsActiveAndEnabled) SafeHook(c, canvas, static (x, cv) => x.InvokeDrawMarkers(cv), "markers");
    }

    // ---- scenes ----

    /// <summary>Destroys every object that is not kept across scene loads.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var obj in objects.ToArray())
        {
            if (obj.IsDestroyed || obj.Transform.Parent != null) continue;
            if (obj.SceneIndex != PersistentSceneIndex) obj.Destroy();
        }
        pendingCreation.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Quits (if not yet), then destroys everything.</summary>
    public void Dispose()
    {
        Quit();
        foreach (var obj in objects.ToArray())
            if (!obj.IsDestroyed && obj.Transform.Parent == null) obj.Destroy();
        Routines.StopEverything();
        Compact();
        // Services that hold native memory (the physics world) release it with the engine.
        foreach (var service in services.Values) (service as IDisposable)?.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}
