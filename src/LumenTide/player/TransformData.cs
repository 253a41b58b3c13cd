namespace LumenTide.Player;

/// <summary>A pose local to the object's parent.</summary>
public record struct TransformData(Vec3 position, Quat rotation, Vec3 scale);
