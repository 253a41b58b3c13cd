using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Player;

namespace LumenTide.Tests.Player;

public class InterpolatedDrawingTests
{
    /// <summary>Moves its object one unit along x each physics step, from wherever the step finds it.</summary>
    private sealed class StepMover : Component
    {
        public int Steps;
        public bool StartedFromSimulatedPose = true;

        protected override void OnPhysicsStep()
        {
            if (Transform.LocalPosition.X != Steps) StartedFromSimulatedPose = false;
            Transform.LocalPosition += Vec3.UnitX;
            Steps++;
        }
    }

    /// <summary>
    /// At 60 frames a second over 50 physics steps, the drawn object glides between its last two
    /// simulated poses, never ahead of the newer one, while every step moves on from the simulated
    /// pose and not from the drawn one.
    /// </summary>
    [Fact]
    public void The_drawn_pose_glides_between_the_last_two_physics_poses()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.CreateObject("Interpolation").Add<Interpolation_Controller>();
        var obj = e.CreateObject("Mover");
        obj.Add<InterpolatedTransform>();
        var mover = obj.Add<StepMover>();
        obj.Add<InterpolatedTransformUpdater>();

        host.RunFrames(5);
        float last = obj.Transform.LocalPosition.X;
        bool between = true, smooth = true;
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
            float x = obj.Transform.LocalPosition.X;
            if (x < mover.Steps - 1 - 1e-4f || x > mover.Steps + 1e-4f) between = false;
            if (x < last - 1e-4f || x - last > 1.0001f) smooth = false;
            last = x;
        }
        Assert.True(mover.StartedFromSimulatedPose);
        Assert.True(between);
        Assert.True(smooth);
        Assert.True(mover.Steps >= 100);
        // Some frames land between poses: the drawing is not stuck on whole steps.
        Assert.NotEqual(MathF.Round(last), last);
    }
}
