using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>
/// One step of a scatter's modifier stack: spreading modifiers make the placement points,
/// placement modifiers move, turn, scale or drop them. Runs only while enabled and <see cref="enable"/>.
/// </summary>
public abstract class ObjectScatterModifier : Component
{
    public bool enable = true;

    public virtual void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances) { }
}
