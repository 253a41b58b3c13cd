using System.Diagnostics;
using LumenTide.Platform;

namespace LumenTide.Desktop;

/// <summary>
/// How long each scene load held up its frame in the window: the game's update of the frame in
/// which the scene was built, and how much of that the main thread spent compiling code. The first
/// level load of a run is the cold one, whatever the loading screen managed to compile ahead.
/// </summary>
internal sealed class SceneLoadTimes
{
    private readonly List<(int Scene, double Milliseconds, double CompilingMilliseconds)> loads = new();
    private long updateStart;
    private TimeSpan compilingAtStart;
    private int loadedScene = -1;

    public SceneLoadTimes(Engine engine) => engine.Scenes.OnSceneLoaded.Add(index => loadedScene = index);

    /// <summary>The frame's update begins.</summary>
    public void Updating()
    {
        updateStart = Stopwatch.GetTimestamp();
        compilingAtStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        loadedScene = -1;
    }

    /// <summary>The frame's update is over; a scene built in it is counted.</summary>
    public void Updated()
    {
        if (loadedScene < 0) return;
        double ms = Stopwatch.GetElapsedTime(updateStart).TotalMilliseconds;
        double compiling = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compilingAtStart).TotalMilliseconds;
        loads.Add((loadedScene, ms, compiling));
        loadedScene = -1;
    }

    /// <summary>Every load so far, in order, or empty when none was measured.</summary>
    public string Report() => loads.Count == 0 ? "" :
        "Scene loads: " + string.Join("; ", loads.Select(l => $"scene {l.Scene} in {l.Milliseconds:F0} ms ({l.CompilingMilliseconds:F0} ms compiling on the main thread)"));
}
