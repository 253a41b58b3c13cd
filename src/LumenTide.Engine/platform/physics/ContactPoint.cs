namespace LumenTide.Platform.Physics;

/// <summary>
/// One point of a contact: the world point, the normal that pushes the receiving side away from
/// the other one, and the normal impulse the solver gave it in the step.
/// </summary>
public readonly record struct ContactPoint(Vec3 Point, Vec3 Normal, float Impulse);
