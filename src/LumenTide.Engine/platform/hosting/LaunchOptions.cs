using System.CommandLine;

namespace LumenTide.Platform.Hosting;

/// <summary>A command line as read: the hosts' own flags by name, any other flag with <see cref="Get"/>.</summary>
public sealed class LaunchOptions
{
    private readonly ParseResult parsed;

    internal LaunchOptions(ParseResult parsed) => this.parsed = parsed;

    /// <summary>The value of a flag; its default when the flag was not given.</summary>
    public T Get<T>(Option<T> flag) => parsed.GetValue(flag)!;

    /// <summary>True when the flag was written on the command line.</summary>
    public bool Has(Option flag) => parsed.GetResult(flag) != null;

    public bool Headless => Get(HostFlags.Headless);

    /// <summary>Stop after this many frames; null = run until something else stops the run.</summary>
    public int? Frames => Get(HostFlags.Frames);

    /// <summary>Stop after this many seconds of game time.</summary>
    public float? Seconds => Get(HostFlags.Seconds);

    /// <summary>Save the window's picture after the last frame.</summary>
    public string? ScreenshotPath => Get(HostFlags.Screenshot);

    public string? DataDir => Get(HostFlags.DataDir);

    public WindowSize Size => Get(HostFlags.Size) ?? WindowSize.Default;
    public int Width => Size.Width;
    public int Height => Size.Height;
}
