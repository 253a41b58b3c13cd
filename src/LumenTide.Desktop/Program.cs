using LumenTide;
using LumenTide.Desktop;
using LumenTide.Platform.Hosting;

var desktopFlags = DesktopFlags.Extract(ref args);
var options = LaunchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    return error == LaunchOptions.Usage ? 0 : 2;
}
if (options.DataDir != null) Environment.SetEnvironmentVariable(LumenTide.Platform.AppInfo.DataDirEnvironmentVariable, Path.GetFullPath(options.DataDir));

var game = new GameSetup();
if (options.Headless) return HeadlessRunner.Run(game, options, Console.Out);
if (desktopFlags.BenchDraw) return DrawBenchmark.Run(options);
return DesktopHost.Run(game, options, desktopFlags);
