/*
 * Turns its object to face the main camera after each frame's updates, using the camera found on
 * the first frame.
 */
using LumenTide.CameraLogic;
using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.UI;

/// <summary>Keeps a label in the world turned towards the camera.</summary>
public sealed class Billboard : Component
{
    public SceneObject? camera;
    public SceneTransform? t;

    protected override void OnFirstFrame()
    {
        camera = CameraController.mainCamera?.SceneObject;
        t = Transform;
    }

    protected override void OnAfterFrame()
    {
        if (camera == null || camera.IsDestroyed || t == null) return;
        var toCamera = camera.Transform.Position - t.Position;
        // Almost at the camera's position there is no usable direction to normalise, so the last
        // rotation stays.
        if (toCamera.LengthSquared() < 1e-8f) return;
        t.Rotation = Rotations.LookRotation(Vec3.Normalize(toCamera), Vec3.UnitY);
    }
}
