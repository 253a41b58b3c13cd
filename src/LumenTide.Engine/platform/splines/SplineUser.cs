using System.Runtime.CompilerServices;
using LumenTide.Core;

namespace LumenTide.Platform.Splines;

/// <summary>
/// What the spline components share: the spline they work on and the motion they apply, that is
/// the point on the spline moved by <see cref="MotionOffset"/> (x to the right of the spline's
/// direction, y up) and turned along the spline, then by <see cref="MotionRotationOffset"/>.
/// The component's enabled switch turns its work on and off.
/// </summary>
public abstract class SplineUser : Component
{
    private Spline? spline;

    /// <summary>The spline worked on; none leaves the component idle.</summary>
    public Spline? Spline
    {
        get => spline;
        set
        {
            spline = value;
            OnSplineChanged();
        }
    }

    /// <summary>Offset from the spline: x to the right of its direction, y up.</summary>
    public Vec2 MotionOffset { get; set; }

    /// <summary>Euler angles (degrees) turned on top of the spline's orientation.</summary>
    public Vec3 MotionRotationOffset { get; set; }

    /// <summary>Whether the motion turns its transform along the spline (else only moves it).</summary>
    public bool ApplyRotation { get; set; } = true;

    /// <summary>True when a spline is set and still exists.</summary>
    protected bool HasSpline => spline != null && !(spline.IsAttached && spline.IsDestroyed);

    protected virtual void OnSplineChanged() { }

    /// <summary>Places <paramref name="target"/> at the spline point with the motion offsets.</summary>
    // Compiled optimised at its first call: quaternion products run slowly as precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void ApplyMotion(SceneTransform target, in SplinePoint point)
    {
        var position = point.Offset(MotionOffset);
        if (ApplyRotation)
        {
            var rotation = point.Rotation;
            if (MotionRotationOffset != Vec3.Zero) rotation = Quat.Normalize(rotation * Rotations.Euler(MotionRotationOffset));
            target.SetPositionAndRotation(position, rotation);
        }
        else
        {
            target.Position = position;
        }
    }
}
