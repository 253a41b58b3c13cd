using System.Globalization;

namespace LumenTide.Platform.Hosting;

/// <summary>The command line of the game's executable.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames; null = run until the window closes (or the headless default).</summary>
    public int? Frames { get; set; }
    /// <summary>Save the window's picture after the last frame, then exit.</summary>
    public string? ScreenshotPath { get; set; }
    public string? DataDir { get; set; }
    /// <summary>The level scene to open; null = the game's own choice.</summary>
    public int? Level { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>Stop after this many seconds of game time.</summary>
    public float? Seconds { get; set; }
    public bool Demo { get; set; }
    /// <summary>Play this many levels back to back from the loading scene (with the autopilot).</summary>
    public int? Session { get; set; }
    /// <summary>The autopilot steers into an obstacle in its first race.</summary>
    public bool Lose { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    public const string Usage =
        "usage: LumenTide.Desktop [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR]\n" +
        "                         [--level INDEX] [--autoplay] [--seconds S] [--demo] [--size WxH]\n" +
        "                         [--session K] [--lose]";

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--demo": o.Demo = true; break;
                case "--lose": o.Lose = true; break;
                case "--session":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) || k < 1) { error = "--session needs a number of levels (1 or more)."; return null; }
                    o.Session = k; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0) { error = "--frames needs a whole number of frames (0 or more)."; return null; }
                    o.Frames = f; break;
                case "--seconds":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0)) { error = "--seconds needs a positive number of seconds."; return null; }
                    o.Seconds = s; break;
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) || l < 0) { error = "--level needs a scene index (0 or more)."; return null; }
                    o.Level = l; break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file name."; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder."; return null; }
                    break;
                case "--size":
                    var size = Next()?.Split('x');
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 64 || h < 64)
                    { error = "--size needs WIDTHxHEIGHT in pixels, e.g. 540x960."; return null; }
                    o.Width = w; o.Height = h; break;
                case "--help" or "-h":
                    error = Usage; return null;
                default:
                    error = $"Unknown option '{a}'.\n{Usage}"; return null;
            }
        }
        return o;
    }
}
