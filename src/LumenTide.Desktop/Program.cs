using LumenTide;
using LumenTide.Desktop;
using LumenTide.Platform.Hosting;

// Exit codes: 0 done, 1 --place-scenery could not keep a level's placement, 2 a mistake on the command line or an unusable data folder, 3 no window could be opened.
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
    if (bench)
    {
        using var benchWindow = GameWindow.Open(options.Size, "LumenTide draw benchmark", resizable: false);
        return benchWindow == null ? 3 : DrawBenchmark.Run(benchWindow, options);
    }
    // The window comes back as it was left, unless the command line asks for a size (then it opens as a window of that size).
    string dataFolder = WindowSettings.FolderFor(options);
    StartupProfile.Start(dataFolder);
    var settings = WindowSettings.Load(dataFolder, out string? settingsProblem);
    bool sized = options.Has(HostFlags.Size);
    using var window = GameWindow.Open(sized ? options.Size : settings.Size, "LumenTide",
        at: settings.X is { } x && settings.Y is { } y ? (x, y) : null, fullscreen: settings.Fullscreen && !sized);
    if (window == null) return 3;
    using var host = new DesktopHost(window, options, settings: settings, settingsProblem: settingsProblem);
    return host.Run(game, options);
});
