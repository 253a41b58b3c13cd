/*
 * Computes stateless blends, limits, eased steps and angles, so results depend on the arguments
 * alone. The scalar versions carry the core rules, and several vector versions build on them: the
 * vector damping runs the scalar one per axis, and the signed angle adds a sign to the unsigned
 * one. Damping is the one operation with memory, which the caller holds as a velocity and passes
 * back on each step. Degenerate input such as a zero-length vector is mostly caught by a guard
 * before a division.
 */
namespace LumenTide.Core;

/// <summary>Small scalar and vector helpers the game code keeps reaching for.</summary>
public static class MathX
{
    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="v"/> lies between a and b, clamped to [0, 1].</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => Vec3.Lerp(a, b, Clamp01(t));

    /// <summary>
    /// Returns the target itself once within reach, so repeated calls land on it exactly: from 2 to
    /// 10 by 3 gives 5, 8, 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // The zero test matters when maxDelta is negative, where the first test fails and d / len
        // would be 0 / 0.
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    public static Vec3 ClampMagnitude(Vec3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v / len * max : v;
    }

    public static Vec2 ClampMagnitude(Vec2 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v / len * max : v;
    }

    public static Vec3 NormalizedOrZero(Vec3 v)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : Vec3.Zero;
    }

    /// <summary>Smoothly eases a value towards a target; the classic critically damped spring.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // Keeps the division below finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x without an exponential call: x = 1 gives 1 / 2.715, about 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // A result past the target is pulled back onto it and the velocity dropped, so the value
        // doesn't oscillate.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    public static Vec3 SmoothDamp(Vec3 current, Vec3 target, ref Vec3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vec3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vec3(vx, vy, vz);
        return r;
    }

    /// <summary>The component of <paramref name="v"/> in the plane with the given normal.</summary>
    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 normal)
    {
        // Dividing by the squared length lets the normal have any length.
        float sq = normal.LengthSquared();
        return sq < 1e-12f ? v : v - normal * (Vec3.Dot(v, normal) / sq);
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis)
    {
        float unsigned = Angle(from, to);
        float sign = MathF.Sign(Vec3.Dot(axis, Vec3.Cross(from, to)));
        // Opposite vectors have a zero cross product, so without this fallback their 180 degrees
        // would become 0.
        return unsigned * (sign == 0f ? 1f : sign);
    }

    public static float Angle(Vec3 from, Vec3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vec3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rotations.Rad2Deg;
    }

    /// <summary>Brings a value into [0, length) by repetition.</summary>
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
}
