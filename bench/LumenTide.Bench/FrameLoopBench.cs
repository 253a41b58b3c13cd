/*
 * Builds engine scenes on a headless host and hands back a single frame as the thing to time, so
 * the cost of the frame loop can be read apart from any drawing. FrameLoopScene makes the busy
 * scene once for both users: FrameLoopQuick returns its RunFrame to the quick harness, while
 * FrameLoopBenchmark keeps the host in a field between its setup, benchmark and cleanup. The idle
 * and empty scenarios form a pair, the second being the baseline of the first. Each scene runs ten
 * frames before it is handed over, which keeps first-frame work such as object creation out of the
 * figures.
 */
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
            // Made once and kept in a field, so that waiting on it does not allocate a new
            // delegate inside the routine; it must be set before EveryFrame starts, which passes
            // it on as non-null.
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

    /// <summary>
    /// Four tickers with three routines each give the 12 routines that FrameLoopQuick's description
    /// states, so change the counts and that text together. The caller owns the returned host.
    /// </summary>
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

/// <summary>
/// Scenery-like objects that have no per-frame hook: 1,000 of them, in groups of ten under parents
/// three deep, each with a component that only hears creation and enabling. They should cost a
/// frame next to nothing; <see cref="EmptyFrameQuick"/> is the same host without them.
/// </summary>
public sealed class IdleObjectsQuick : IQuickScenario
{
    public sealed class Decoration : Component
    {
        public int Enables;
        protected override void OnEnabled() => Enables++;
    }

    public string Name => "frame-idle-objects";
    public string Description => "one 60 Hz frame with 1,000 hierarchy-nested objects whose components have no per-frame hook";
    /// <summary>
    /// Has to equal EmptyFrameQuick's Name exactly: QuickBench looks the baseline up by that string
    /// and leaves the comparison out when nothing matches.
    /// </summary>
    public string? Baseline => "frame-empty";

    /// <summary>
    /// One root, 100 groups and 1,000 items make 1,101 objects, of which only the items carry a
    /// component.
    /// </summary>
    public Action Setup()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var root = engine.CreateObject("scenery");
        for (int g = 0; g < 100; g++)
        {
            var group = engine.CreateObject("group " + g, root.Transform);
            for (int i = 0; i < 10; i++) engine.CreateObject("item " + i, group.Transform).Add<Decoration>();
        }
        host.RunFrames(10);
        return host.RunFrame;
    }
}

public sealed class EmptyFrameQuick : IQuickScenario
{
    public string Name => "frame-empty";
    public string Description => "one 60 Hz frame of an engine with no objects";

    public Action Setup()
    {
        var host = new HeadlessHost();
        host.RunFrames(10);
        return host.RunFrame;
    }
}
