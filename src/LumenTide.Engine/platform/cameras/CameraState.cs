using LumenTide.Core;

namespace LumenTide.Platform.Cameras;

/// <summary>What a camera shows: where it stands, where it looks and how wide.</summary>
public readonly record struct CameraState(Vec3 Position, Quat Rotation, float FieldOfView)
{
    /// <summary>The state a fraction <paramref name="t"/> (0..1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static CameraState Blend(in CameraState a, in CameraState b, float t)
    {
        t = MathX.Clamp01(t);
        return new CameraState(
            Vec3.Lerp(a.Position, b.Position, t),
            Rotations.Slerp(a.Rotation, b.Rotation, t),
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
    }
}
