using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>Base of the scatter tool's components; keeps which editing panels are open.</summary>
public abstract class ObjectScatterComponent : Component
{
    public bool[] inspectorFoldoutToggles = new bool[20];
}

/// <summary>The scatter tool's editing settings.</summary>
public sealed class ObjectScatterConfig
{
    public Color inspectorFoldoutColor = new(0f, 1f, 1f, 1f);
}
