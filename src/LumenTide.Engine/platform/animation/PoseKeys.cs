using LumenTide.Core;

namespace LumenTide.Platform.Animation;

/// <summary>A key of a pose track: a value at a time of its clip, and how to blend two of them.</summary>
public interface IPoseKey<TKey, TValue> where TKey : IPoseKey<TKey, TValue>
{
    float Time { get; }
    TValue Value { get; }
    static abstract TValue Blend(TValue a, TValue b, float t);
}

/// <summary>A local position of a part at a time of its clip (seconds).</summary>
public readonly record struct PositionKey(float Time, Vec3 Position) : IPoseKey<PositionKey, Vec3>
{
    Vec3 IPoseKey<PositionKey, Vec3>.Value => Position;
    public static Vec3 Blend(Vec3 a, Vec3 b, float t) => Vec3.Lerp(a, b, t);
}

/// <summary>A local rotation of a part at a time of its clip (seconds).</summary>
public readonly record struct RotationKey(float Time, Quat Rotation) : IPoseKey<RotationKey, Quat>
{
    Quat IPoseKey<RotationKey, Quat>.Value => Rotation;
    public static Quat Blend(Quat a, Quat b, float t) => QuatMath.Slerp(a, b, t);
}
