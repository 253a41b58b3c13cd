/*
 * Checks how a `CameraBrain` picks one of the scene's virtual cameras and copies its position,
 * rotation and field of view to the real one. The helpers create the brain, with or without a
 * blend, and virtual cameras with a priority and a lens. Each test then runs frames, since the
 * brain updates only as frames pass, and reads its transform, its `Output` or the render camera.
 * Other tests add a follow body or noise to a virtual camera and check what these do to the
 * picture. Frames last 1/60 second, which turns the frame counts into times.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Cameras;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Rendering;

namespace LumenTide.Tests.Motion;

public class CameraTests
{
    /// <summary>
    /// A blend time of 0 makes the brain cut to a new camera within one frame, so tests that are
    /// not about blending can check exact values straight away.
    /// </summary>
    private static CameraBrain Brain(HeadlessHost host, float blendTime)
    {
        var obj = host.Engine.CreateObject("main camera");
        obj.Add<RenderCamera>();
        return obj.Add<CameraBrain>(b => b.BlendTime = blendTime);
    }

    private static VirtualCamera Virtual(HeadlessHost host, string name, Vec3 position, int priority, float fov)
    {
        var obj = host.Engine.CreateObject(name);
        obj.Transform.Position = position;
        return obj.Add<VirtualCamera>(c =>
        {
            c.Priority = priority;
            c.LensFieldOfView = fov;
        });
    }

    [Fact]
    public void The_brain_shows_the_enabled_camera_of_highest_priority()
    {
        using var host = new HeadlessHost();
        var brain = Brain(host, blendTime: 0f);
        var third = Virtual(host, "third person", new Vec3(0, 3, -5), 100, 40f);
        Virtual(host, "victory", new Vec3(10, 3, 0), 1, 60f);

        host.RunFrame();
        Assert.Equal(third, brain.LiveCamera);
        Assert.Equal(new Vec3(0, 3, -5), brain.Transform.Position);
        Assert.Equal(40f, brain.SceneObject.Get<RenderCamera>()!.FieldOfView);

        // Disabling takes the camera out of the choice whatever its priority, so the one with
        // priority 1 takes over.
        third.Enabled = false;
        host.RunFrame();
        Assert.Equal("victory", brain.LiveCamera!.Name);
        Assert.Equal(60f, brain.SceneObject.Get<RenderCamera>()!.FieldOfView);
    }

    [Fact]
    public void A_change_of_camera_blends_position_and_field_of_view_with_an_ease_in_and_out()
    {
        using var host = new HeadlessHost();
        var brain = Brain(host, blendTime: 1f);
        var third = Virtual(host, "third person", new Vec3(0, 0, 0), 100, 40f);
        var victory = Virtual(host, "victory", new Vec3(10, 0, 0), 1, 60f);
        host.RunFrame();

        third.Priority = 1;
        victory.Priority = 100;
        host.RunFrames(15); // a quarter of the way in time: less than a quarter in place (easing in)
        Assert.True(brain.IsBlending);
        // A linear blend would be at 2.5 after a quarter of a second. The upper bound of 2.4 rules
        // that out, and the lower one shows that the move has begun.
        Assert.InRange(brain.Transform.Position.X, 0.5f, 2.4f);

        host.RunFrames(15); // half way
        Assert.Equal(5f, brain.Transform.Position.X, 1);
        Assert.Equal(50f, brain.SceneObject.Get<RenderCamera>()!.FieldOfView, 1);

        // This makes 61 frames since the change, one more than the blend's 60, so the end values
        // can be compared exactly.
        host.RunFrames(31);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vec3(10, 0, 0), brain.Transform.Position);
        Assert.Equal(60f, brain.SceneObject.Get<RenderCamera>()!.FieldOfView);
    }

    [Fact]
    public void Among_equal_priorities_the_camera_shown_stays()
    {
        using var host = new HeadlessHost();
        var brain = Brain(host, blendTime: 0f);
        var first = Virtual(host, "first", Vec3.Zero, 100, 40f);
        host.RunFrame();
        // Created while the first is already live, so a tie settled in favour of the newest camera
        // would show here.
        Virtual(host, "second", Vec3.One, 100, 40f);
        host.RunFrames(3);
        Assert.Equal(first, brain.LiveCamera);
    }

    [Fact]
    public void The_follow_body_keeps_the_camera_behind_and_above_its_target_with_damping()
    {
        using var host = new HeadlessHost();
        Brain(host, 0f);
        var jet = host.Engine.CreateObject("jet").Transform;
        var cam = Virtual(host, "third person", Vec3.Zero, 10, 40f);
        var body = cam.SceneObject.Add<FollowBody>(b =>
        {
            b.Target = jet;
            b.CameraDistance = 5f;
            b.ElevationAngle = 30f;
            b.Damping = 0.3f;
        });
        cam.LookAtTarget = jet;

        host.RunFrame();
        // At distance 5 and elevation 30 degrees the camera is 5 sin 30 = 2.5 up and 5 cos 30,
        // about 4.33, behind. It is there after a single frame, so damping does not apply to the
        // first placement.
        MotionAssert.Near(new Vec3(0, 2.5f, -5f * MathF.Cos(MathF.PI / 6)), cam.Transform.Position);
        // The jet is at the origin, so the direction towards it is the camera's own position
        // negated.
        MotionAssert.Near(Vec3.Normalize(-cam.Transform.Position), cam.Transform.Forward);

        // The jet jumps ahead: the camera follows, but not at once.
        jet.Position = new Vec3(0, 0, 20);
        host.RunFrame();
        float lag = Vec3.Distance(body.DesiredPosition(), cam.Transform.Position);
        // The wanted place jumped 20 ahead. A lag below 20 shows that the camera has started, and
        // one above 10 that damping holds it back.
        Assert.InRange(lag, 10f, 20f);
        // Three seconds, ten times the damping of 0.3, is enough for the lag to fade below the two
        // decimals compared.
        host.RunFrames(180);
        Assert.Equal(5f, Vec3.Distance(jet.Position, cam.Transform.Position), 2);
    }

    [Fact]
    public void Noise_with_zero_gains_leaves_the_camera_still_and_gains_shake_it()
    {
        using var host = new HeadlessHost();
        var brain = Brain(host, 0f);
        var cam = Virtual(host, "third person", new Vec3(1, 2, 3), 10, 40f);
        var noise = cam.SceneObject.Add<CameraNoise>();
        host.RunFrame();
        // The reference picture, taken with the noise present but its gains untouched. Later
        // frames are measured against it.
        var still = brain.Output;

        host.RunFrames(30);
        Assert.Equal(still, brain.Output);

        noise.AmplitudeGain = 5f;
        noise.FrequencyGain = 0.02f;
        float moved = 0f, turned = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
            // The largest difference over the run is kept, because a shake may pass close to the
            // still position in any single frame.
            moved = MathF.Max(moved, Vec3.Distance(still.Position, brain.Output.Position));
            turned = MathF.Max(turned, Rotations.Angle(still.Rotation, brain.Output.Rotation));
        }
        Assert.InRange(moved, 0.01f, 1f);
        Assert.InRange(turned, 0.05f, 5f);
        // The shake is not written into the camera's own transform, so it cannot build up.
        Assert.Equal(new Vec3(1, 2, 3), cam.Transform.Position);

        // Only the amplitude goes back to zero. The frequency gain stays set, so amplitude alone
        // must be enough to stop the shake.
        noise.AmplitudeGain = 0f;
        host.RunFrame();
        Assert.Equal(still.Position, brain.Output.Position);
    }

    [Fact]
    public void A_brain_without_a_render_camera_says_so_and_still_moves()
    {
        using var host = new HeadlessHost();
        // The brain is added without a `RenderCamera` beside it. The lens then has nowhere to go,
        // which is logged, but the transform must still follow the virtual camera.
        var brain = host.Engine.CreateObject("rig").Add<CameraBrain>(b => b.BlendTime = 0f);
        Virtual(host, "only", new Vec3(4, 0, 0), 1, 40f);
        host.RunFrame();
        Assert.True(host.Engine.Log.Contains("has no render camera"));
        Assert.Equal(new Vec3(4, 0, 0), brain.Transform.Position);
    }
}
