using System.Runtime.CompilerServices;
using LumenTide.Core;

namespace LumenTide.Platform.Tweening;

/// <summary>How each kind of tweened value blends between its start and end (unclamped, so eases may overshoot).</summary>
internal static class TweenMath
{
    public delegate T Blend<T>(T from, T to, float t, bool snap);

    public static readonly Blend<float> Float = static (a, b, t, snap) => Snap(a + (b - a) * t, snap);

    public static readonly Blend<Vec3> Vector = static (a, b, t, snap) => Snap(a + (b - a) * t, snap);

    /// <summary>Spherical blend along the shorter arc; overshooting eases extrapolate past the end.</summary>
    public static readonly Blend<Quat> Rotation = static (a, b, t, _) => SlerpUnclamped(a, b, t);

    public static float Snap(float v, bool snap) => snap ? MathF.Round(v) : v;

    public static Vec3 Snap(Vec3 v, bool snap) => snap ? new Vec3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    // Compiled optimised at its first call: quaternion products run slowly as precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        if (t >= 0f && t <= 1f) return QuatMath.Slerp(a, b, t);
        // Outside [0, 1]: turn further along the same arc.
        if (Quat.Dot(a, b) < 0f) b = Quat.Negate(b);
        var delta = Quat.Normalize(Quat.Inverse(a) * b);
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        if (s < 1e-6f || angle < 1e-6f) return b;
        var axis = new Vec3(delta.X, delta.Y, delta.Z) / s;
        return Quat.Normalize(a * Quat.CreateFromAxisAngle(axis, angle * t));
    }
}
