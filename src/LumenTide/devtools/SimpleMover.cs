using LumenTide.Platform;

namespace LumenTide.DevTools;

/// <summary>Spins and bobs its object: a quick sign of life in test scenes.</summary>
public sealed class SimpleMover : Component
{
    public Vec3 spinDegreesPerSecond = new(0f, 45f, 0f);
    public float bobHeight;
    public float bobSpeed = 1f;

    private Vec3 start;

    protected override void OnFirstFrame() => start = Transform.LocalPosition;

    protected override void OnFrame()
    {
        Transform.RotateBy(spinDegreesPerSecond * Clock.DeltaTime);
        if (bobHeight != 0f)
            Transform.LocalPosition = start + new Vec3(0f, MathF.Sin(Clock.Time * bobSpeed * MathF.Tau) * bobHeight, 0f);
    }
}
