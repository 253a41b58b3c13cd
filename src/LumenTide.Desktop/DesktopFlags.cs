using System.CommandLine;
using LumenTide.Platform.Hosting;

namespace LumenTide.Desktop;

/// <summary>The window's own flags. A new flag is one field here; read it with <see cref="LaunchOptions.Get"/>.</summary>
public static class DesktopFlags
{
    public static readonly Option<bool> Markers = Flag.Switch("--markers", "draw the editor markers (F1 toggles them in the window)");

    public static readonly Option<bool> Stats = Flag.Switch("--stats", "show draw statistics (F2 toggles them)");

    public static readonly Option<bool> Uncapped = Flag.Switch("--uncapped", "draw as many frames as the machine can, ignoring the game's frame-rate cap (for measuring)");

    public static readonly Option<bool> Mute = Flag.Switch("--mute", "start with the sound off (M switches it on and off in the window)");

    public static readonly Option<bool> BenchDraw = Flag.Switch("--bench-draw", "run the draw-cost benchmark in the window and print its figures");

    // The picture formats the window's image export writes, by the file name's ending.
    private static readonly string[] PictureEndings = [".png", ".bmp", ".jpg", ".jpeg", ".qoi", ".raw"];

    /// <summary>Combinations of the flags above that cannot run, with what to do instead.</summary>
    public static string? Problem(LaunchOptions options)
    {
        // Found out now rather than after a whole run that ends without its picture.
        if (options.ScreenshotPath is { } shot && !PictureEndings.Contains(Path.GetExtension(shot), StringComparer.OrdinalIgnoreCase))
            return $"--screenshot {shot}: the picture's format comes from the file name's ending, one of {string.Join(", ", PictureEndings)}.";
        if (!options.Get(BenchDraw)) return null;
        if (options.Headless) return "--bench-draw measures drawing in the window: leave out --headless.";
        if (options.Frames is int frames && frames <= DrawBenchmark.WarmupFrames)
            return $"--bench-draw --frames {frames}: the benchmark draws {DrawBenchmark.WarmupFrames} frames of warm-up before it measures; give more than {DrawBenchmark.WarmupFrames}, or leave --frames out.";
        return null;
    }
}
