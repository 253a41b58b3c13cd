using LumenTide.Platform;

namespace LumenTide.DevTools;

/// <summary>An editor marker: a line along the object's forward axis. Draws nothing in the running game.</summary>
public sealed class DebugLineForward : Component
{
    public float lineLength = 20f;
    public Color color = new(1f, 0f, 0f, 1f);

    protected override void OnDrawMarkers(IMarkerCanvas canvas)
    {
        canvas.Color = color;
        canvas.DrawLine(Transform.Position, Transform.Position + Transform.Forward * lineLength);
    }
}
