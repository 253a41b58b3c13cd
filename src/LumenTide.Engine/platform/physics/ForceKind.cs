namespace LumenTide.Platform.Physics;

/// <summary>
/// How an added force changes a body's velocity in the next physics step of length dt:
/// <see cref="Force"/> by F·dt/m, <see cref="Acceleration"/> by a·dt (mass ignored),
/// <see cref="Impulse"/> by J/m, <see cref="VelocityChange"/> by Δv (mass ignored).
/// Torques follow the same rules with the inertia tensor in place of the mass.
/// </summary>
public enum ForceKind
{
    Force = 0,
    Acceleration = 1,
    Impulse = 2,
    VelocityChange = 3,
}
