namespace LumenTide.Platform.Hosting;

/// <summary>The command line's headless mode: runs the game on the headless host and prints its report.</summary>
public static class HeadlessRunner
{
    /// <summary>Frames a bare headless run plays when nothing else says when to stop.</summary>
    public const int DefaultFrames = 600;

    public static int Run(IGameSetup game, LaunchOptions options, TextWriter output)
    {
        using var host = new HeadlessHost(options.DataDir == null ? null : Path.GetFullPath(options.DataDir));
        if (options.DataDir == null) host.Engine.App.DataFolder = AppInfo.DefaultDataFolder(host.Engine.App.ProductName);
        host.Engine.Log.WriteToConsole = true;
        host.Engine.Log.Capture = false;
        host.Engine.Log.OpenFile(Path.Combine(host.Engine.App.EnsureDataFolder(), "lumentide.log"));
        host.Engine.Screen.Width = options.Width;
        host.Engine.Screen.Height = options.Height;
        var started = System.Diagnostics.Stopwatch.StartNew();
        game.Configure(host.Engine, options);

        int maxFrames = options.Frames ?? (options.Seconds.HasValue || options.Autoplay ? int.MaxValue : DefaultFrames);
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (game.IsFinished(host.Engine)) break;
            if (options.Seconds.HasValue && host.Engine.Clock.Time >= options.Seconds.Value) break;
            if (game.TryGetDrivenFinger(host.Engine, out bool down, out var position)) host.SetFinger(down, position);
            host.RunFrame();
            // A run that never ends on its own still stops: ten hours of game time is far past any race.
            if (host.Engine.Clock.FrameCount > 2_160_000) break;
        }
        host.Engine.Quit();
        var report = game.Report(host.Engine, started.Elapsed.TotalSeconds);
        if (report != null) output.WriteLine(report);
        return 0;
    }
}
