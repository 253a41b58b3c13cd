using System.Diagnostics;
using LumenTide.DevTools;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;

namespace LumenTide.Desktop;

/// <summary>
/// <c>--bench-draw</c>: draws the demo scene in the window with its scenery as separate renderers,
/// then combined into one mesh per material, and prints the draw calls, the time of a frame
/// (update, issuing the draws on the CPU, presenting: where the GPU's work is waited for) and the
/// managed bytes a frame allocates, for each. <c>--frames</c> counts every frame, warm-up included.
/// Frames advance by a fixed 1/60 s so both runs show the same motion. The figures are shares of the
/// frames really measured, as a run may end sooner (<c>--seconds</c>, a closed window).
/// </summary>
internal sealed class DrawBenchmark : DesktopHost
{
    public const int WarmupFrames = 90;
    private const int MeasuredFrames = 400;

    private readonly int measured;
    private readonly Stopwatch watch = new();
    private double update, draw, present, drawCalls, meshCalls, triangles;
    private long bytesAtStart;
    private int frame, measuredFrames;

    private DrawBenchmark(GameWindow window, LaunchOptions options, int measured) : base(window, options, withSound: false) =>
        this.measured = measured;

    public static int Run(GameWindow window, LaunchOptions options)
    {
        int measured = Math.Max(1, (options.Frames ?? WarmupFrames + MeasuredFrames) - WarmupFrames);
        Console.WriteLine($"Draw cost of the demo scene at {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, " +
                          $"up to {measured} frames after {WarmupFrames} of warm-up:");
        foreach (bool combined in new[] { false, true })
        {
            using var bench = new DrawBenchmark(window, options, measured);
            int code = bench.Run(new DemoDrawing(combined, bench), options);
            if (code != 0) return code;
        }
        return 0;
    }

    private bool Measuring => frame >= WarmupFrames;

    protected override float NextFrameTime() => 1f / 60f;

    protected override void ReadInput(bool fingerDriven)
    {
        base.ReadInput(fingerDriven);
        if (frame == WarmupFrames) bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
    }

    protected override void Present()
    {
        if (Measuring) update += watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        base.Present();
        if (Measuring)
        {
            present += watch.Elapsed.TotalMilliseconds;
            var s = Drawer.LastStats;
            drawCalls += s.DrawCalls;
            meshCalls += s.MeshDrawCalls;
            triangles += s.Triangles;
            measuredFrames++;
        }
        frame++;
    }

    protected override void DrawIssued()
    {
        if (Measuring) draw += watch.Elapsed.TotalMilliseconds;
        watch.Restart();
    }

    private string Figures(bool combined)
    {
        string name = $"  scenery {(combined ? "combined per material" : "as separate renderers"),-28} ";
        if (measuredFrames == 0) return name + $"no frame measured: the run ended within the {WarmupFrames} frames of warm-up";
        double bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        double n = measuredFrames;
        return name + $"{measuredFrames} frames, " +
               $"{drawCalls / n,5:F0} draw calls ({meshCalls / n:F0} meshes), {triangles / n:F0} triangles, " +
               $"{(update + draw + present) / n,6:F2} ms a frame (update {update / n:F2}, issuing the draws {draw / n:F2}, presenting {present / n:F2}), " +
               $"{bytes / n:F1} managed bytes a frame";
    }

    /// <summary>The demo scene, for as many frames as the benchmark measures.</summary>
    private sealed class DemoDrawing(bool combined, DrawBenchmark bench) : IGameSetup
    {
        public void Configure(Engine engine, LaunchOptions options) => engine.Scenes.Load(DemoScene.AddTo(engine, combined));

        public bool IsFinished(Engine engine) => bench.frame >= WarmupFrames + bench.measured;

        public string? Report(Engine engine, double realSeconds) => bench.Figures(combined);
    }
}
