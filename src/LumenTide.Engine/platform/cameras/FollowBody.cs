using LumenTide.Core;

namespace LumenTide.Platform.Cameras;

/// <summary>
/// The follow part of a virtual camera: keeps the camera <see cref="CameraDistance"/> units from
/// its <see cref="Target"/>, behind it (against the target's heading on the ground plane) and
/// raised by <see cref="ElevationAngle"/>, easing towards that place with <see cref="Damping"/>.
/// Lives on the virtual camera's scene object.
/// </summary>
public sealed class FollowBody : Component
{
    private SceneTransform? target;
    private bool placed;

    /// <summary>What the camera follows; none leaves the camera where it is.</summary>
    public SceneTransform? Target
    {
        get => target;
        set
        {
            if (target != value) placed = false;
            target = value;
        }
    }

    /// <summary>Distance from the target to the camera.</summary>
    public float CameraDistance { get; set; } = 5f;

    /// <summary>How far above the target's ground plane the camera looks down from, in degrees.</summary>
    public float ElevationAngle { get; set; } = 20f;

    /// <summary>Roughly the seconds the camera takes to catch up with a moved target; 0 keeps it rigidly in place.</summary>
    public float Damping { get; set; } = 0.2f;

    /// <summary>A fixed offset added to the target point (world space), e.g. to follow above a model's origin.</summary>
    public Vec3 TargetOffset { get; set; }

    protected override void OnEnabled() => placed = false;

    /// <summary>Where the camera should stand for the target's current placement.</summary>
    public Vec3 DesiredPosition()
    {
        if (target == null) return IsAttached ? Transform.Position : Vec3.Zero;
        var heading = target.Forward;
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-8f ? Vec3.Normalize(heading) : Vec3.UnitZ;
        float pitch = ElevationAngle * Rotations.Deg2Rad;
        var back = -heading * MathF.Cos(pitch) + Vec3.UnitY * MathF.Sin(pitch);
        float distance = float.IsFinite(CameraDistance) ? MathF.Max(0f, CameraDistance) : 5f;
        return target.Position + TargetOffset + back * distance;
    }

    internal void Place(SceneTransform camera, float deltaTime)
    {
        if (target == null || target.SceneObject.IsDestroyed) return;
        var desired = DesiredPosition();
        if (!placed || Damping <= 0f)
        {
            // The first placement is a cut: no swoop in from wherever the camera stood.
            camera.Position = desired;
            placed = true;
            return;
        }
        float k = 1f - MathF.Exp(-deltaTime / Damping);
        camera.Position = Vec3.Lerp(camera.Position, desired, k);
    }
}
