using System.Diagnostics;
using LumenTide.DevTools;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// <c>--bench-draw</c>: draws the demo scene in a window with its scenery as separate renderers,
/// then combined into one mesh per material, and prints the draw calls, the time of a frame
/// (update, issuing the draws on the CPU, presenting: where the GPU's work is waited for) and the
/// managed bytes a frame allocates, for each.
/// Frames advance by a fixed 1/60 s so both runs show the same motion.
/// </summary>
internal static class DrawBenchmark
{
    private const int WarmupFrames = 90;
    private const int MeasuredFrames = 400;

    public static int Run(LaunchOptions options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("The draw benchmark needs a display: run it under xvfb-run -a.");
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "LumenTide draw benchmark");
        Raylib.SetTargetFPS(0);
        int frames = options.Frames ?? MeasuredFrames;
        Console.WriteLine($"Draw cost of the demo scene at {options.Width}x{options.Height}, {frames} frames after {WarmupFrames} of warm-up:");
        foreach (bool combined in new[] { false, true })
        {
            var r = Measure(combined, options, frames);
            Console.WriteLine($"  scenery {(combined ? "combined per material" : "as separate renderers"),-28} " +
                              $"{r.DrawCalls,5:F0} draw calls ({r.MeshDrawCalls:F0} meshes), {r.Triangles:F0} triangles, " +
                              $"{r.FrameMs,6:F2} ms a frame (update {r.UpdateMs:F2}, issuing the draws {r.DrawMs:F2}, presenting {r.PresentMs:F2}), {r.BytesPerFrame:F1} managed bytes a frame");
        }
        Raylib.CloseWindow();
        return 0;
    }

    private readonly record struct Result(double DrawCalls, double MeshDrawCalls, double Triangles, double FrameMs, double UpdateMs, double DrawMs, double PresentMs, double BytesPerFrame);

    private static Result Measure(bool combined, LaunchOptions options, int frames)
    {
        using var engine = new Engine();
        engine.Log.WriteToConsole = true;
        engine.Log.Capture = false;
        engine.Screen.Width = Raylib.GetScreenWidth();
        engine.Screen.Height = Raylib.GetScreenHeight();
        engine.Scenes.Load(DemoScene.AddTo(engine, combined));
        using var drawer = new SceneDrawer(engine);

        void Frame()
        {
            engine.RunFrame(1f / 60f);
            Raylib.BeginDrawing();
            drawer.Draw();
            Raylib.EndDrawing();
            engine.EndFrame();
        }

        for (int i = 0; i < WarmupFrames; i++) Frame();
        double drawCalls = 0, meshCalls = 0, triangles = 0, update = 0, draw = 0, present = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            engine.RunFrame(1f / 60f);
            update += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            Raylib.BeginDrawing();
            drawer.Draw();
            draw += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            Raylib.EndDrawing();
            present += sw.Elapsed.TotalMilliseconds;
            engine.EndFrame();
            var s = drawer.LastStats;
            drawCalls += s.DrawCalls;
            meshCalls += s.MeshDrawCalls;
            triangles += s.Triangles;
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new Result(drawCalls / frames, meshCalls / frames, triangles / frames, total.Elapsed.TotalMilliseconds / frames,
            update / frames, draw / frames, present / frames, (double)bytes / frames);
    }
}
