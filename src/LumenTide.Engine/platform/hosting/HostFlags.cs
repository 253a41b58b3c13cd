using System.CommandLine;

namespace LumenTide.Platform.Hosting;

/// <summary>
/// The flags every host understands: which host, when a run stops, where its files go, the window's
/// size. The game and the desktop declare their own flags the same way, in their own holders.
/// </summary>
public static class HostFlags
{
    public static readonly Option<bool> Headless = Flag.Switch("--headless", "run without a window, GPU or sound");

    public static readonly Option<int?> Frames = Flag.Count("--frames", "N", "stop after N frames",
        "--frames needs a whole number of frames (0 or more).");

    public static readonly Option<float?> Seconds = Flag.Positive("--seconds", "S", "stop after S seconds of game time",
        "--seconds needs a positive number of seconds.");

    public static readonly Option<string?> Screenshot = Flag.Text("--screenshot", "FILE",
        "save the window's picture after the last frame, then exit", "--screenshot needs a file name.");

    public static readonly Option<string?> DataDir = Flag.Text("--data-dir", "DIR",
        $"keep the save file and the log in DIR instead of the private data folder (else the {AppInfo.DataDirEnvironmentVariable} setting)",
        "--data-dir needs a folder.");

    public static readonly Option<WindowSize?> Size = Flag.Value<WindowSize?>("--size", "WxH",
        $"window size in pixels (portrait {WindowSize.Default} by default; a size larger than the screen is made to fit)",
        $"--size needs WIDTHxHEIGHT in pixels, each from {WindowSize.Min} to {WindowSize.Max}, e.g. {WindowSize.Default}.",
        WindowSize.Parse);

    /// <summary>Combinations of the flags above that cannot run, with what to do instead.</summary>
    public static string? Problem(LaunchOptions options) =>
        options.Headless && options.ScreenshotPath != null
            ? "--screenshot needs the window: a headless run draws no picture. Leave out --headless."
            : null;
}
