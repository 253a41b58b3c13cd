namespace LumenTide.Platform.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From the effect's position, in random directions.</summary>
    Point = 0,
    /// <summary>From inside a sphere of the shape radius, flying outwards.</summary>
    Sphere = 1,
    /// <summary>From a disc of the shape radius, flying along the forward axis within the cone angle.</summary>
    Cone = 2,
    /// <summary>From inside a box of the box size, flying along the forward axis within the cone angle.</summary>
    Box = 3,
}

/// <summary>Whether live particles move with the effect's object or stay where they were emitted.</summary>
public enum ParticleSpace
{
    /// <summary>Particles live in the object's space and follow it (a flame on a moving jet).</summary>
    Local = 0,
    /// <summary>Particles stay in the world once emitted (spray left behind).</summary>
    World = 1,
}

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Ordinary transparency (spray, smoke, confetti).</summary>
    Alpha = 0,
    /// <summary>Adds light (flames, sparks, glows).</summary>
    Additive = 1,
}

/// <summary>The look of one particle's quad.</summary>
public enum ParticleLook
{
    /// <summary>A soft round blob.</summary>
    SoftDot = 0,
    /// <summary>A hard-edged square (confetti).</summary>
    Square = 1,
    /// <summary>A streak stretched along the particle's motion (sparks, spray).</summary>
    Streak = 2,
}
