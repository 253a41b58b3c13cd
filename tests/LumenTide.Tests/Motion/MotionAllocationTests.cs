/*
 * Guards the rule that steady play creates no garbage. The single test fills one headless scene
 * with spline followers and projectors on a shared river, long-running tweens and a camera brain
 * with two virtual cameras. It then warms the scene up and compares the thread's allocation
 * counter before and after 200 frames.
 */
using LumenTide.Platform.Cameras;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Splines;
using LumenTide.Platform.Tweening;

namespace LumenTide.Tests.Motion;

public class MotionAllocationTests
{
    [Fact]
    public void Frames_with_running_tweens_racers_on_a_river_and_a_filming_brain_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var river = e.CreateObject("river").Add<Spline>(s => s.SetControlPoints(TestRivers.Winding(35)));
        for (int i = 0; i < 12; i++)
        {
            var racer = e.CreateObject("racer " + i);
            var lane = e.CreateObject("lane " + i).Transform;
            racer.Add<SplineFollower>(f => { f.Spline = river; f.FollowSpeed = 10f + i; f.MotionOffset = new Vec2(i - 6, 0); });
            racer.Add<SplineProjector>(p => { p.Spline = river; p.Target = lane; p.UpdateMode = SplineUpdateMode.FrameAndPhysicsStep; });
        }
        float value = 0f;
        for (int i = 0; i < 40; i++)
        {
            var box = e.CreateObject("box " + i).Transform;
            // The 100-second durations outlast the 230 frames run below, so no tween ends and
            // setup is the only time they are created.
            Tweens.Move(box, new Vec3(i, 0, 0), 100f);
            Tweens.Float(() => value, v => value = v, 1f, 100f).InRealTime().WhenUpdated(() => value += 0f);
            Tweens.PunchScale(box, new Vec3(0.3f), 100f, 50);
        }
        var camera = e.CreateObject("camera");
        camera.Add<RenderCamera>();
        camera.Add<CameraBrain>();
        var third = e.CreateObject("third person").Add<VirtualCamera>(c => c.LookAtTarget = e.FindObject("racer 0")!.Transform);
        third.SceneObject.Add<FollowBody>(b => b.Target = e.FindObject("racer 0")!.Transform);
        third.SceneObject.Add<CameraNoise>(n => { n.AmplitudeGain = 5f; n.FrequencyGain = 0.02f; });
        e.CreateObject("victory").Add<VirtualCamera>(c => c.Priority = 1);

        // Thirty frames of warm-up let one-time costs, such as first calls and growing buffers,
        // fall before the first reading. The counter covers the current thread only.
        host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
