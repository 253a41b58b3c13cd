/*
 * Runs the camera code through frames of a headless engine and checks what the lens, the shake
 * gains and the clock show afterwards. Four tests build a JetRig and read the camera through a
 * static instance, then raise player events or call the race state and let real time pass before
 * asserting. The last one needs no jet and works the field of view handler on a bare host. The
 * waits either outlast a tween or land inside it, so changing a duration in the camera code moves
 * these numbers too.
 */
using LumenTide.CameraLogic;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Player;
using LumenTide.Race;
using LumenTide.Tests.Player;

namespace LumenTide.Tests.Camera;

public class CameraRigTests
{
    /// <summary>
    /// The argument is discarded, but asking for it means a rig has been built before the static
    /// instance is read.
    /// </summary>
    private static CameraController Rig(JetRig _) => CameraController.instance!;

    [Fact]
    public void The_speed_look_follows_high_speed_and_boost_through_fov_t()
    {
        using var rig = new JetRig();
        var cam = Rig(rig);
        rig.StartRace();
        rig.Host.RunFrame();
        Assert.Equal(CameraTypes.thirdPerson, cam.CurActiveCameraType);
        float defaultFov = cam.defaultFoV;

        PlayerController.OnBoostStarted.Raise();           // boost without high speed: 0 -> 2 in 0.2 s
        // 0.35 s outlasts the 0.2 s tween, so FovT rests at its end; on its scale 0 is the normal
        // look, 1 high speed and 2 boost.
        rig.Host.RunRealSeconds(0.35f);
        Assert.Equal(2f, cam.FovT, 3);
        Assert.Equal(cam.boostFov, cam.CurActiveCamera!.LensFieldOfView, 2);

        PlayerController.OnHighSpeedReached.Raise();        // to 1 over 0.6 s
        rig.Host.RunRealSeconds(0.8f);
        Assert.Equal(1f, cam.FovT, 3);
        PlayerController.OnBoostEnded.Raise();              // high speed goes on: back to 1
        rig.Host.RunRealSeconds(1.2f);
        // FovT was 1 before the boost ended too, so this shows that the boost's end does not drop
        // it to 0 while high speed lasts.
        Assert.Equal(1f, cam.FovT, 3);
        Assert.Equal(cam.highSpeedFoV, cam.CurActiveCamera.LensFieldOfView, 2);

        PlayerController.OnBoostStarted.Raise();
        rig.Host.RunRealSeconds(0.3f);
        PlayerController.OnHighSpeedEnded.Raise();          // during a boost: back to normal
        rig.Host.RunRealSeconds(1.7f);
        Assert.Equal(0f, cam.FovT, 3);
        Assert.Equal(defaultFov, cam.CurActiveCamera.LensFieldOfView, 2);
    }

    [Fact]
    public void The_speed_look_plays_its_one_tween_again_at_every_change()
    {
        using var rig = new JetRig();
        var cam = Rig(rig);
        rig.StartRace();
        void Looks()
        {
            PlayerController.OnBoostStarted.Raise();
            rig.Host.RunRealSeconds(0.35f);
            PlayerController.OnHighSpeedReached.Raise();
            rig.Host.RunRealSeconds(0.3f);
            PlayerController.OnBoostEnded.Raise();
            rig.Host.RunRealSeconds(0.2f);
            PlayerController.OnHighSpeedEnded.Raise();   // in the boost end's delay: the last word
            rig.Host.RunRealSeconds(1.7f);
        }
        // One-time allocations fall in this first round, so the three measured rounds show what a
        // repeated change costs.
        Looks();
        var world = PhysicsWorld.Of(rig.Engine);
        long before = GC.GetAllocatedBytesForCurrentThread(), libraryBefore = world.LibraryAllocatedBytes;
        for (int i = 0; i < 3; i++) Looks();
        // The jet drives on meanwhile; the physics library's own pools are not what is looked at here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before - (world.LibraryAllocatedBytes - libraryBefore));
        // High speed ended after the boost's end was raised, so a delayed return to 1 that was
        // still pending must not win.
        Assert.Equal(0f, cam.FovT, 3);
        Assert.Equal(cam.defaultFoV, cam.CurActiveCamera!.LensFieldOfView, 2);
    }

    [Fact]
    public void A_landing_shakes_the_third_person_camera_and_it_settles()
    {
        using var rig = new JetRig();
        var cam = Rig(rig);
        var noise = cam.cameras.First(c => c.type == CameraTypes.thirdPerson).virtualCamera.Noise!;
        cam.DoLandingShake();
        Assert.Equal((5f, 0.02f), (noise.AmplitudeGain, noise.FrequencyGain));
        // Full strength for 0.8 s, then a straight fade of both gains to nothing over 0.2 s.
        rig.Host.RunRealSeconds(0.75f);
        Assert.Equal((5f, 0.02f), (noise.AmplitudeGain, noise.FrequencyGain));
        rig.Host.RunRealSeconds(0.15f);
        // 0.9 s in, half of the 0.2 s fade is done: 5 * (1 - 0.1 / 0.2) = 2.5. The fade loses 25
        // per second, so the tolerance of 0.5 allows 0.02 s of frame timing.
        Assert.Equal(2.5f, noise.AmplitudeGain, 0.5f);
        Assert.Equal(noise.AmplitudeGain / 5f * 0.02f, noise.FrequencyGain, 5);
        rig.Host.RunRealSeconds(0.15f);
        Assert.Equal((0f, 0f), (noise.AmplitudeGain, noise.FrequencyGain));
    }

    [Fact]
    public void A_win_swings_to_the_victory_camera_and_starts_the_finish_slow_motion_while_a_loss_does_not()
    {
        using (var rig = new JetRig())
        {
            var cam = Rig(rig);
            rig.StartRace();
            GameManager.Instance.Win(4.2f);
            // No frame has run since the win, so the camera switch has to happen within the call
            // itself; the time scale is read a frame later.
            Assert.Equal(CameraTypes.victory, cam.CurActiveCameraType);
            Assert.Same(rig.Jet.Transform, cam.CurActiveCamera!.LookAtTarget);
            rig.Host.RunFrame();
            Assert.Equal(0.3f, rig.Engine.Clock.TimeScale);
            // The fixed step shrinks with the time scale, 0.3 * 0.02 = 0.006 s, which keeps the
            // number of physics steps per real second the same.
            Assert.Equal(0.3f * 0.02f, rig.Engine.Clock.FixedDeltaTime, 5);
            rig.Host.RunRealSeconds(2.6f);
            Assert.Null(cam.CurActiveCamera.LookAtTarget);
            Assert.Equal(9f, cam.CurActiveCamera.Body!.CameraDistance, 2);
        }
        using (var rig = new JetRig())
        {
            var cam = Rig(rig);
            rig.StartRace();
            GameManager.Instance.Lose(0f);
            rig.Host.RunFrames(3);
            Assert.Equal(CameraTypes.thirdPerson, cam.CurActiveCameraType);
            Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        }
    }

    [Fact]
    public void The_field_of_view_handler_bounces_and_returns_to_its_resting_value()
    {
        using var host = new LumenTide.Platform.Hosting.HeadlessHost();
        var camera = host.Engine.CreateObject("cam").Add<RenderCamera>(c => c.FieldOfView = 40f);
        var handler = host.Engine.CreateObject("fov").Add<CameraFOVHandler>(h => h.targetCamera = camera);
        handler.ChangeFOV(50f, 1f, null);
        host.RunRealSeconds(0.5f);
        Assert.InRange(camera.FieldOfView, 44f, 46f); // no curve given: linear in time
        handler.DoFOVBounce(60f, 0.3f, 0.3f);          // first jumps the change to its end
        Assert.Equal(50f, handler.CurrentFOV);
        host.RunRealSeconds(0.35f);
        Assert.InRange(camera.FieldOfView, 55f, 60f);
        handler.ChangeFOV(55f);                         // stops the bounce at its resting value, then sets 55
        Assert.Equal(55f, camera.FieldOfView);
        handler.ResetFOV();
        // 40 is what the camera had when the handler was added; neither the 50 nor the 55 set
        // since replaces it as the reset value.
        Assert.Equal(40f, camera.FieldOfView);
    }
}
