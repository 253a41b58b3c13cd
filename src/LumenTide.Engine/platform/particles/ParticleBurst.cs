namespace LumenTide.Platform.Particles;

/// <summary>A number of particles emitted at once, <paramref name="Time"/> seconds into each cycle of the effect.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
