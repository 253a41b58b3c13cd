using LumenTide.Platform;
using LumenTide.Platform.Cameras;
using LumenTide.Platform.Rendering;
using LumenTide.Track;

namespace LumenTide.CameraLogic;

/// <summary>
/// Builds a level's cameras: the rendering camera with its brain, the third-person camera that
/// chases the jet, the victory camera, the first-person camera, and the rig that chooses.
/// </summary>
public static class CameraRigBuilder
{
    public static CameraController Build(Engine engine, SceneTransform companion, SceneTransform jet, Color sky)
    {
        var main = engine.CreateObject("Main Camera");
        main.Transform.Position = companion.Position + new Vec3(0f, 4f, -9f);
        var render = main.Add<RenderCamera>(c =>
        {
            c.FieldOfView = 58f;
            c.FarClip = 900f;
            c.Background = sky;
        });
        // Blends count real time, so the swing to the victory camera keeps its pace in the finish slow motion.
        main.Add<CameraBrain>(b =>
        {
            b.BlendTime = 1.2f;
            b.BlendInRealTime = true;
        });

        var third = VirtualCameraObject(engine, "Third Person Camera", companion, companion, 58f, distance: 10f, elevation: 13f, damping: 0.12f);
        third.SceneObject.Add<CameraNoise>();
        // The victory camera swings round in front of the jet: it follows an anchor that faces back up the river.
        var anchor = engine.CreateObject("Victory Anchor", companion);
        anchor.Transform.LocalRotation = Core.Rotations.Euler(0f, 160f, 0f);
        var victory = VirtualCameraObject(engine, "Victory Camera", anchor.Transform, null, 50f, distance: 6.5f, elevation: 12f, damping: 0f);
        var first = VirtualCameraObject(engine, "First Person Camera", jet, null, 70f, distance: 0.6f, elevation: 35f, damping: 0f);

        var rig = engine.CreateObject("Camera Rig");
        var speedFX = LevelEffects.SpeedLines(engine, main.Transform);
        var boostFX = LevelEffects.BoostFlames(engine, companion);
        return rig.Add<CameraController>(c =>
        {
            c.camera = render;
            c.cameras = new[]
            {
                new CameraVariant(CameraTypes.thirdPerson, third),
                new CameraVariant(CameraTypes.victory, victory),
                new CameraVariant(CameraTypes.firstPerson, first),
            };
            c.speedFX = speedFX;
            c.boostFX = boostFX;
            c.highSpeedFoV = 66f;
            c.highSpeedCamDist = 7.6f;
            c.boostFov = 74f;
            c.boostCamDist = 6.8f;
        });
    }

    private static VirtualCamera VirtualCameraObject(Engine engine, string name, SceneTransform follow, SceneTransform? lookAt,
        float fov, float distance, float elevation, float damping)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = follow.Position + new Vec3(0f, 3f, -distance);
        obj.Add<FollowBody>(b =>
        {
            b.Target = follow;
            b.CameraDistance = distance;
            b.ElevationAngle = elevation;
            b.Damping = damping;
            b.TargetOffset = new Vec3(0f, 1.2f, 0f);
        });
        return obj.Add<VirtualCamera>(v =>
        {
            v.LensFieldOfView = fov;
            v.LookAtTarget = lookAt;
        });
    }
}
