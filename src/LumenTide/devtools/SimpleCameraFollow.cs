using LumenTide.Platform;

namespace LumenTide.DevTools;

/// <summary>Keeps the offset to its target that it had on its first frame: no smoothing, no turning.</summary>
public sealed class SimpleCameraFollow : Component
{
    public SceneTransform? target;
    public Vec3 offset;

    protected override void OnFirstFrame()
    {
        if (target != null) offset = Transform.Position - target.Position;
    }

    protected override void OnFrame()
    {
        if (target != null) Transform.Position = target.Position + offset;
    }
}
