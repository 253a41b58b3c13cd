using LumenTide;
using LumenTide.Desktop;
using LumenTide.Platform.Hosting;

// Exit codes: 0 done, 2 a mistake on the command line or an unusable data folder, 3 no window could be opened.
var game = new GameSetup();
var command = LaunchCommand.For(game).AddFlags(typeof(DesktopFlags)).Check(DesktopFlags.Problem);
return command.Run(args, options =>
{
    if (options.Headless)
    {
        using var headless = new HeadlessHost();
        return headless.Run(game, options);
    }
    bool bench = options.Get(DesktopFlags.BenchDraw);
    using var window = GameWindow.Open(options.Size, bench ? "LumenTide draw benchmark" : "LumenTide", resizable: !bench);
    if (window == null) return 3;
    if (bench) return DrawBenchmark.Run(window, options);
    using var host = new DesktopHost(window, options);
    return host.Run(game, options);
});
