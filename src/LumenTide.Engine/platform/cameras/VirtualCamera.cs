using System.Runtime.CompilerServices;
using LumenTide.Core;

namespace LumenTide.Platform.Cameras;

/// <summary>
/// A virtual camera: a place the rendering camera can film from. It has a priority (the
/// <see cref="CameraBrain"/> shows the enabled one of highest priority), a lens field of view
/// and an optional look-at target. A <see cref="FollowBody"/> on the same scene object moves it
/// behind its follow target; a <see cref="CameraNoise"/> there shakes it. The brain updates every
/// enabled virtual camera once per frame, after the frame's updates.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Higher wins; among equal priorities the camera shown keeps being shown.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view of the lens, in degrees.</summary>
    public float LensFieldOfView { get; set; } = 40f;

    /// <summary>The transform the camera turns to face; none keeps the camera's own rotation.</summary>
    public SceneTransform? LookAtTarget { get; set; }

    /// <summary>The follow component on this camera's scene object, if any.</summary>
    public FollowBody? Body => IsAttached ? SceneObject.Get<FollowBody>() : null;

    /// <summary>The noise component on this camera's scene object, if any.</summary>
    public CameraNoise? Noise => IsAttached ? SceneObject.Get<CameraNoise>() : null;

    /// <summary>What the camera showed at its last update, noise included.</summary>
    public CameraState State { get; private set; }

    /// <summary>True while a brain shows this camera (the one blended to, during a blend).</summary>
    public bool IsLive { get; internal set; }

    protected override void OnCreated() => State = new CameraState(Transform.Position, Transform.Rotation, LensFieldOfView);

    protected override void OnEnabled() => VirtualCameraRegistry.Of(Engine).Add(this);

    protected override void OnDisabled() => VirtualCameraRegistry.Of(Engine).Remove(this);

    /// <summary>
    /// Works out this frame's state: the body places the camera, the look-at target turns it,
    /// the noise shakes the result (the noise is not written into the transform, so it never adds up).
    /// </summary>
    // Compiled optimised at its first call: quaternion products run slowly as precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void UpdateState(float deltaTime)
    {
        var body = Body;
        if (body != null && body.IsActiveAndEnabled) body.Place(Transform, deltaTime);

        var look = LookAtTarget;
        if (look != null && !look.SceneObject.IsDestroyed)
        {
            var toTarget = look.Position - Transform.Position;
            if (toTarget.LengthSquared() > 1e-8f) Transform.Rotation = Rotations.LookRotation(toTarget, Vec3.UnitY);
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var noise = Noise;
        if (noise != null && noise.IsActiveAndEnabled)
        {
            noise.Advance(deltaTime, out var shakeOffset, out var shakeTurn);
            position += Vec3.Transform(shakeOffset, rotation);
            rotation = Quat.Normalize(rotation * shakeTurn);
        }
        float fov = float.IsFinite(LensFieldOfView) ? Math.Clamp(LensFieldOfView, 1f, 179f) : 40f;
        State = new CameraState(position, rotation, fov);
    }
}
