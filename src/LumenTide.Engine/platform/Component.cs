using LumenTide.Core;
using LumenTide.Platform.Physics;

namespace LumenTide.Platform;

/// <summary>
/// A piece of behaviour attached to a scene object. The engine calls its hooks: creation, enable,
/// first frame (before its first per-frame hook), per frame, physics step, after each frame's
/// updates, disable, destroy, physics contacts, focus change, quit and editor markers.
/// A disabled component, or one on an inactive object, gets no per-frame or physics-step hook.
/// </summary>
public abstract class Component : ISignalOwner
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    internal bool CreationDone;
    internal bool EnableHookCalled;
    internal bool FirstFrameDone;
    internal bool Destroyed;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public SceneTransform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;
    public string Name => SceneObject.Name;
    public bool IsAttached => sceneObject != null;

    /// <summary>True once the component or its scene object has been destroyed.</summary>
    public bool IsDestroyed => Destroyed || sceneObject == null || sceneObject.IsDestroyed;

    public bool IsActiveAndEnabled => enabled && !Destroyed && sceneObject != null && sceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value && sceneObject != null) sceneObject.Engine.NoteReadinessChange();
            if (sceneObject == null || Destroyed || !CreationDone) return;
            if (value && sceneObject.ActiveInHierarchy && !EnableHookCalled)
            {
                EnableHookCalled = true;
                OnEnabled();
            }
            else if (!value && EnableHookCalled)
            {
                EnableHookCalled = false;
                OnDisabled();
            }
        }
    }

    protected GameClock Clock => Engine.Clock;

    // ---- hooks ----
    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerBegin(Collider other) { }
    protected virtual void OnTriggerEnd(Collider other) { }
    protected virtual void OnCollisionBegin(Collision collision) { }
    protected virtual void OnFocusChanged(bool hasFocus) { }
    protected virtual void OnQuit() { }
    protected virtual void OnDrawMarkers(IMarkerCanvas canvas) { }

    // The engine reaches the protected hooks through these.
    internal void InvokeFirstFrame() => OnFirstFrame();
    internal void InvokeFrame() => OnFrame();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokeAfterFrame() => OnAfterFrame();
    internal void InvokeTriggerBegin(Collider other) => OnTriggerBegin(other);
    internal void InvokeTriggerEnd(Collider other) => OnTriggerEnd(other);
    internal void InvokeCollisionBegin(Collision collision) => OnCollisionBegin(collision);
    internal void InvokeFocusChanged(bool hasFocus) => OnFocusChanged(hasFocus);
    internal void InvokeQuit() => OnQuit();
    internal void InvokeDrawMarkers(IMarkerCanvas canvas) => OnDrawMarkers(canvas);

    // ---- timed routines ----

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public TimedRoutine StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(TimedRoutine? routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines()
    {
        if (sceneObject != null) Engine.Routines.StopAll(this);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="gameSeconds"/> of game time (one frame when 0).</summary>
    public TimedRoutine CallAfter(float gameSeconds, Action action) =>
        Engine.Routines.StartCall(this, gameSeconds > 0f ? Wait.GameSeconds(gameSeconds) : Wait.NextFrame, action);

    /// <summary>Destroys this component alone, leaving its scene object.</summary>
    public void DestroyComponent()
    {
        if (Destroyed || sceneObject == null) return;
        DestroyFromObject(sceneObject.ActiveInHierarchy);
        sceneObject.RemoveComponent(this);
    }

    // ---- engine bookkeeping ----

    internal void Bind(SceneObject owner) => sceneObject = owner;

    internal void RunCreation()
    {
        if (CreationDone || Destroyed) return;
        CreationDone = true;
        sceneObject?.Engine.NoteReadinessChange();
        OnCreated();
        if (!Destroyed && enabled && sceneObject!.ActiveInHierarchy && !EnableHookCalled)
        {
            EnableHookCalled = true;
            OnEnabled();
        }
    }

    internal void HandleBecameActive()
    {
        if (!CreationDone)
        {
            if (!Engine.IsDeferringCreation) RunCreation();
            return;
        }
        if (enabled && !EnableHookCalled)
        {
            EnableHookCalled = true;
            OnEnabled();
        }
    }

    internal void HandleBecameInactive()
    {
        Engine.Routines.StopAll(this);
        if (EnableHookCalled)
        {
            EnableHookCalled = false;
            OnDisabled();
        }
    }

    internal void DestroyFromObject(bool wasActive)
    {
        if (Destroyed) return;
        Engine.Routines.StopAll(this);
        if (EnableHookCalled)
        {
            EnableHookCalled = false;
            OnDisabled();
        }
        Destroyed = true;
        // Only a component that came to life gets its destroy hook.
        if (CreationDone) OnDestroyed();
        Engine.UnregisterComponent(this);
    }

    public override string ToString() => sceneObject == null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";
}
