using Jitter2.LinearMath;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>Conversions between the game's vector types and the physics library's own.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vec3 v) => new(v.X, v.Y, v.Z);
    public static Vec3 ToVec3(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quat q) => new(q.X, q.Y, q.Z, q.W);
    public static Quat ToQuat(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix RotationMatrix(Quat q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>Equal within a tolerance small enough that no one sees the difference, large enough to ignore float noise.</summary>
    public static bool NearlyEqual(Vec3 a, Vec3 b) => Vec3.DistanceSquared(a, b) < 1e-12f;

    public static bool NearlyEqual(Quat a, Quat b) => MathF.Abs(Quat.Dot(a, b)) > 1f - 1e-7f;
}
