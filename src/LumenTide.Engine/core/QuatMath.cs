using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace LumenTide.Core;

/// <summary>
/// The framework's own quaternion functions that a race frame calls most, step for step the same
/// arithmetic (the same bits), in methods compiled optimised at their first call. In the published
/// build the framework's precompiled copies of these run several times slower than compiled ones
/// (their vector steps fall back to element-by-element code) until the runtime compiles them
/// again, long after the first race frames.
/// </summary>
public static class QuatMath
{
    /// <summary>The product <paramref name="a"/> * <paramref name="b"/>: <paramref name="b"/> first, then <paramref name="a"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Quat Multiply(Quat a, Quat b) => a * b;

    /// <summary>As <see cref="Quat.CreateFromYawPitchRoll"/>: roll about Z, then pitch about X, then yaw about Y (radians).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Quat FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sin, cos) = Vec3.SinCos(new Vec3(roll, pitch, yaw) * 0.5f);
        float sr = sin.X, cr = cos.X, sp = sin.Y, cp = cos.Y, sy = sin.Z, cy = cos.Z;
        return new Quat(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>As <see cref="Quat.Slerp"/> (the amount is not clamped).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Quat Slerp(Quat a, Quat b, float amount)
    {
        float cos = Quat.Dot(a, b);
        float sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }
        float wa, wb;
        if (cos > 0.999999f)
        {
            wa = 1f - amount;
            wb = amount * sign;
        }
        else
        {
            float angle = MathF.Acos(cos);
            float invSin = 1f / MathF.Sin(angle);
            wa = MathF.Sin((1f - amount) * angle) * invSin;
            wb = MathF.Sin(amount * angle) * invSin * sign;
        }
        return a * wa + b * wb;
    }

    /// <summary>As <see cref="Quat.Lerp"/>: along the shorter arc, normalized.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Quat Lerp(Quat a, Quat b, float amount)
    {
        var to = b.AsVector128();
        to = Vector128.ConditionalSelect(Vector128.GreaterThanOrEqual(Vector128.Create(Quat.Dot(a, b)), Vector128<float>.Zero), to, -to);
        return Quat.Normalize(Vector128.MultiplyAddEstimate(a.AsVector128(), Vector128.Create(1f - amount), to * amount).AsQuaternion());
    }
}
