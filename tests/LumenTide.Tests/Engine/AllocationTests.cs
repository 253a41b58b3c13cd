/*
 * Checks that 200 frames with 50 busy components and a pointer down allocate nothing on the
 * current thread. Each component uses the frame and physics hooks and a routine that cycles
 * through three kinds of wait.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Engine;

public class AllocationTests
{
    private sealed class Busy : Component
    {
        private float sum;
        protected override void OnCreated() => StartRoutine(Loop());
        protected override void OnFrame() => sum += Clock.DeltaTime;
        protected override void OnPhysicsStep() => sum -= Clock.DeltaTime;

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.GameSeconds(0.05f);
                yield return Wait.PhysicsStepEnd;
                yield return Wait.EndOfFrame;
            }
        }
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 50; i++) host.Engine.CreateObject("busy").Add<Busy>();
        host.Down(new Vec2(10, 10));
        // Warm-up: one-time costs, such as growing lists, must fall before the first reading.
        host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
