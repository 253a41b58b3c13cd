using System.Numerics;

namespace LumenTide.Platform.Rendering;

/// <summary>
/// The space a camera sees: in front of its near clip, short of its far clip and inside the four
/// sides of its view. Each side is a plane whose normal points inwards. The tests are
/// conservative: a shape they keep may still miss the view (near the corners), one they drop cannot
/// touch it.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane near, far, left, right, top, bottom;

    public Frustum(Vec3 eye, Quat rotation, float fieldOfView, float aspect, float nearClip, float farClip)
    {
        var forward = Vec3.Transform(Vec3.UnitZ, rotation);
        var sideways = Vec3.Transform(Vec3.UnitX, rotation);
        var up = Vec3.Transform(Vec3.UnitY, rotation);
        float tanY = MathF.Tan(fieldOfView * 0.5f * Core.Rotations.Deg2Rad);
        float tanX = tanY * aspect;
        near = Through(eye + forward * nearClip, forward);
        far = Through(eye + forward * farClip, -forward);
        // A point is inside the right side while its distance right is at most tanX times its depth.
        right = Through(eye, forward * tanX - sideways);
        left = Through(eye, forward * tanX + sideways);
        top = Through(eye, forward * tanY - up);
        bottom = Through(eye, forward * tanY + up);
    }

    private static Plane Through(Vec3 point, Vec3 inward)
    {
        var n = Vec3.Normalize(inward);
        return new Plane(n, -Vec3.Dot(n, point));
    }

    /// <summary>Whether a sphere may touch the view.</summary>
    public bool MayContain(Vec3 center, float radius) =>
        Outside(near, center) <= radius && Outside(far, center) <= radius &&
        Outside(left, center) <= radius && Outside(right, center) <= radius &&
        Outside(top, center) <= radius && Outside(bottom, center) <= radius;

    /// <summary>Whether an axis-aligned box (its centre and half its size along each axis) may touch the view.</summary>
    public bool MayContainBox(Vec3 center, Vec3 halfSize) =>
        Outside(near, center) <= Reach(near, halfSize) && Outside(far, center) <= Reach(far, halfSize) &&
        Outside(left, center) <= Reach(left, halfSize) && Outside(right, center) <= Reach(right, halfSize) &&
        Outside(top, center) <= Reach(top, halfSize) && Outside(bottom, center) <= Reach(bottom, halfSize);

    // How far a point lies on the outer side of a plane (negative inside).
    private static float Outside(in Plane plane, Vec3 p) => -Plane.DotCoordinate(plane, p);

    // How far a box reaches towards a plane's outer side from its centre.
    private static float Reach(in Plane plane, Vec3 half) => Vec3.Dot(Vec3.Abs(plane.Normal), half);

    /// <summary>
    /// The world box around a local box carried by <paramref name="world"/> (rotation and scale
    /// included): centre and half size, wide enough for any rotation.
    /// </summary>
    public static (Vec3 Center, Vec3 HalfSize) WorldBox(Vec3 min, Vec3 max, in Mat4 world)
    {
        var center = Vec3.Transform((min + max) * 0.5f, world);
        var h = (max - min) * 0.5f;
        var half = new Vec3(
            MathF.Abs(world.M11) * h.X + MathF.Abs(world.M21) * h.Y + MathF.Abs(world.M31) * h.Z,
            MathF.Abs(world.M12) * h.X + MathF.Abs(world.M22) * h.Y + MathF.Abs(world.M32) * h.Z,
            MathF.Abs(world.M13) * h.X + MathF.Abs(world.M23) * h.Y + MathF.Abs(world.M33) * h.Z);
        return (center, half);
    }
}
