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
    /// Whether, on <paramref name="scatter"/>, the modifier only works out points from the shape's
    /// points and the scatter's generator (no scene changes or transforms, no physics queries, no
    /// log), so that it may run off the main thread, beside other scatters and the level's creation.
    /// </summary>
    public virtual bool WorksOffMainThread(ObjectScatter scatter) => false;

    public virtual void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances) { }
}
