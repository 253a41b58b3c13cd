namespace LumenTide.Platform.Physics;

/// <summary>The shape of an object in the physics world. A trigger reports contacts and never pushes.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
