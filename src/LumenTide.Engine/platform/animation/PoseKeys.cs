namespace LumenTide.Platform.Animation;

/// <summary>A local position of a part at a time of its clip (seconds).</summary>
public readonly record struct PositionKey(float Time, Vec3 Position);

/// <summary>A local rotation of a part at a time of its clip (seconds).</summary>
public readonly record struct RotationKey(float Time, Quat Rotation);
