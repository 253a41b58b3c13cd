namespace LumenTide.Platform.Particles;

/// <summary>One live particle. Positions are in world space, or the effect's space for a local effect.</summary>
public struct Particle
{
    public Vec3 Position;
    public Vec3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Turn of the particle's quad on the screen, in degrees.</summary>
    public float Rotation;
    public float Spin;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Age / Lifetime : 1f;
}
