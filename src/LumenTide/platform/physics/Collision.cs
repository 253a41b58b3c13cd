namespace LumenTide.Platform.Physics;

/// <summary>What a collision-begin hook learns about the other side of a contact.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The total impulse of the contact over the step (divide by the step length for a force).</summary>
    public Vec3 Impulse { get; set; }
}
