using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.Track;

/// <summary>A pickup's idle animation: its model turns about the vertical and bobs a little.</summary>
public sealed class PickupSpin : Component
{
    public float degreesPerSecond = 160f;
    public float bobHeight = 0.25f;
    public float bobPerSecond = 1.6f;

    private Vec3 rest;
    private float phase;

    protected override void OnCreated() => rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        phase += Clock.DeltaTime;
        Transform.LocalRotation = Rotations.Euler(0f, phase * degreesPerSecond, 0f);
        Transform.LocalPosition = rest + new Vec3(0f, MathF.Sin(phase * bobPerSecond * MathF.Tau) * bobHeight, 0f);
    }
}
