using LumenTide.Platform.Rendering;
using LumenTide.Platform.Tweening;

namespace LumenTide.Platform.Cameras;

/// <summary>
/// Sits on the rendering camera and films through the virtual cameras: each frame, in its
/// after-update hook (so it sees every target where the frame's updates and tweens left it), it
/// updates the enabled virtual cameras, picks the one of highest priority and copies its position,
/// rotation and field of view to the rendering camera. When the pick changes it blends from what
/// was shown to the new camera over <see cref="BlendTime"/> with an ease in and out.
/// </summary>
public sealed class CameraBrain : Component
{
    private RenderCamera? renderCamera;
    private VirtualCameraRegistry registry = null!;
    private VirtualCamera? live;
    private VirtualCamera? blendFrom;
    private CameraState blendFromState;
    private float blendElapsed;
    private bool blending;

    /// <summary>Seconds a change of camera takes; 0 cuts.</summary>
    public float BlendTime { get; set; } = 1f;

    /// <summary>Whether blends count real time instead of game time.</summary>
    public bool BlendInRealTime { get; set; }

    /// <summary>The virtual camera shown (the one blended to, during a blend).</summary>
    public VirtualCamera? LiveCamera => live;

    public bool IsBlending => blending;

    /// <summary>How far the running blend has come, 0..1 (1 when none runs).</summary>
    public float BlendProgress => blending && BlendTime > 0f ? Math.Clamp(blendElapsed / BlendTime, 0f, 1f) : 1f;

    /// <summary>What the rendering camera was given last.</summary>
    public CameraState Output { get; private set; }

    protected override void OnCreated()
    {
        registry = VirtualCameraRegistry.Of(Engine);
        renderCamera = SceneObject.Get<RenderCamera>();
        if (renderCamera == null)
            Log.Warning($"The camera brain on {Name} has no render camera on its object; it moves the object but sets no field of view.");
        Output = new CameraState(Transform.Position, Transform.Rotation, renderCamera?.FieldOfView ?? 60f);
    }

    protected override void OnAfterFrame()
    {
        float dt = Clock.DeltaTime;
        var cameras = registry.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled) c.UpdateState(dt);
        }

        var best = registry.Best(live);
        if (best == null) return;
        if (best != live) SwitchTo(best);

        var state = live!.State;
        if (blending)
        {
            blendElapsed += BlendInRealTime ? Clock.UnscaledDeltaTime : dt;
            float t = BlendProgress;
            var from = blendFrom is { IsActiveAndEnabled: true } ? blendFrom.State : blendFromState;
            state = CameraState.Blend(from, state, Easing.Evaluate(EaseKind.InOutSine, t));
            if (t >= 1f) EndBlend();
        }
        Show(state);
    }

    private void SwitchTo(VirtualCamera next)
    {
        var previous = live;
        if (previous != null) previous.IsLive = false;
        if (previous == null || BlendTime <= 0f)
        {
            EndBlend();
        }
        else
        {
            // A blend cut short starts the next one from what was on screen; otherwise blend from the live previous camera.
            blendFrom = blending ? null : previous;
            blendFromState = Output;
            blendElapsed = 0f;
            blending = true;
        }
        live = next;
        next.IsLive = true;
    }

    private void EndBlend()
    {
        blending = false;
        blendFrom = null;
        blendElapsed = 0f;
    }

    private void Show(in CameraState state)
    {
        Output = state;
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (renderCamera != null && !renderCamera.IsDestroyed) renderCamera.FieldOfView = state.FieldOfView;
    }
}
