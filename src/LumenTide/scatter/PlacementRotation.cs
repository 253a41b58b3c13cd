using LumenTide.Core;

namespace LumenTide.Scatter;

/// <summary>Rotations shared by the placement modifiers.</summary>
internal static class PlacementRotation
{
    /// <summary>
    /// <paramref name="baseRotation"/> followed by the point's angles (x about the world's right,
    /// z about forward, y about up), back as Euler degrees each in [0, 360).
    /// </summary>
    public static Vec3 Composite(Quat baseRotation, Vec3 degrees)
    {
        var a = degrees * Rotations.Deg2Rad;
        var q = baseRotation * Quat.CreateFromAxisAngle(Vec3.UnitX, a.X) * Quat.CreateFromAxisAngle(Vec3.UnitZ, a.Z) * Quat.CreateFromAxisAngle(Vec3.UnitY, a.Y);
        return Rotations.ToEuler(q);
    }
}
