using BenchmarkDotNet.Attributes;
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;

namespace LumenTide.Bench;

/// <summary>The frame loop itself: 1,000 components with per-frame and physics-step hooks and a few running routines.</summary>
public static class FrameLoopScene
{
    public sealed class Busy : Component
    {
        public float Accumulated;
        protected override void OnFrame() => Accumulated += Clock.DeltaTime;
        protected override void OnPhysicsStep() => Accumulated -= Clock.DeltaTime * 0.5f;
    }

    public sealed class Ticker : Component
    {
        public int Ticks;
        private Func<bool>? ready;

        protected override void OnCreated()
        {
            ready = () => Ticks % 2 == 0;
            StartRoutine(EveryFrame());
            StartRoutine(EveryStep());
            StartRoutine(Timed());
        }

        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
                yield return Wait.Until(ready!);
            }
        }

        private IEnumerator<Wait> EveryStep()
        {
            while (true) yield return Wait.PhysicsStepEnd;
        }

        private IEnumerator<Wait> Timed()
        {
            while (true)
            {
                yield return Wait.GameSeconds(0.1f);
                yield return Wait.RealSeconds(0.1f);
                yield return Wait.EndOfFrame;
            }
        }
    }

    public static HeadlessHost Build()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 1000; i++) host.Engine.CreateObject("busy " + i).Add<Busy>();
        for (int i = 0; i < 4; i++) host.Engine.CreateObject("ticker " + i).Add<Ticker>();
        host.RunFrames(10);
        return host;
    }
}

public sealed class FrameLoopQuick : IQuickScenario
{
    public string Name => "frame-loop";
    public string Description => "one 60 Hz frame: 1,000 components with frame and physics-step hooks, 12 routines";

    public Action Setup()
    {
        var host = FrameLoopScene.Build();
        return host.RunFrame;
    }
}

[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = FrameLoopScene.Build();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "One frame, 1,000 components")]
    public void Frame() => host.RunFrame();
}
