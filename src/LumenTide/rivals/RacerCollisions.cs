using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Rivals;

/// <summary>Which racers' layers pass through each other.</summary>
public static class RacerCollisions
{
    /// <summary>
    /// The player's jet passes through wrecked rivals; limp riders fall through the jets (they
    /// start inside them) and through each other, and land on the water and the banks.
    /// </summary>
    public static void Apply(PhysicsWorld world)
    {
        var m = world.CollisionMatrix;
        m.SetIgnore(Layers.Player, Layers.IgnorePlayer);
        m.SetIgnore(Layers.Ragdoll, Layers.Ragdoll);
        m.SetIgnore(Layers.Ragdoll, Layers.Player);
        m.SetIgnore(Layers.Ragdoll, Layers.Enemy);
        m.SetIgnore(Layers.Ragdoll, Layers.IgnorePlayer);
    }
}
