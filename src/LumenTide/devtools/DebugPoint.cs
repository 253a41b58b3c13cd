using LumenTide.Platform;

namespace LumenTide.DevTools;

/// <summary>An editor marker: a solid sphere at the object's position. Draws nothing in the running game.</summary>
public sealed class DebugPoint : Component
{
    public float radius = 0.5f;
    public Color color = new(1f, 0f, 0f, 1f);

    protected override void OnDrawMarkers(IMarkerCanvas canvas)
    {
        canvas.Color = color;
        canvas.DrawSphere(Transform.Position, radius);
    }
}
