using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>
/// One step of a scatter's modifier stack: spreading modifiers make the placement points,
/// placement modifiers move, turn, scale or drop them. Runs only while enabled and <see cref="enable"/>.
/// </summary>
public abstract class ObjectScatterModifier : Component
{
    public bool enable = true;

    /// <summary>
    /// Whether the modifier only works out points from the scatter's shape and generator (no scene
    /// changes, no physics queries, no log), so that several scatters may run it at once.
    /// </summary>
    public virtual bool WorksOffMainThread => false;

    public virtual void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances) { }
}
