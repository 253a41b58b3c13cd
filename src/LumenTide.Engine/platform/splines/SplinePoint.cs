using LumenTide.Core;

namespace LumenTide.Platform.Splines;

/// <summary>A point of a spline: where it is, which way the spline runs there, and its frame.</summary>
public readonly record struct SplinePoint(double Percent, Vec3 Position, Vec3 Direction, Vec3 Up, Vec3 Right)
{
    /// <summary>The rotation that turns forward (+Z) along the spline and up (+Y) to the point's up.</summary>
    public Quat Rotation => Rotations.LookRotation(Direction, Up);

    /// <summary>The position moved by an offset across (x, to the right) and up (y).</summary>
    public Vec3 Offset(Vec2 offset) => Position + Right * offset.X + Up * offset.Y;
}
