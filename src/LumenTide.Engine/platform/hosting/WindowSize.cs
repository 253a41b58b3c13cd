using System.Globalization;

namespace LumenTide.Platform.Hosting;

/// <summary>A window's size in pixels, as <c>--size WIDTHxHEIGHT</c> gives it.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 64;

    // Far past any screen, and well inside what a window system and a graphics driver accept.
    public const int Max = 16384;

    public static readonly WindowSize Default = new(540, 960);

    public static WindowSize? Parse(string text)
    {
        var parts = text.Split('x');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) ||
            w < Min || h < Min || w > Max || h > Max)
        {
            return null;
        }
        return new WindowSize(w, h);
    }

    /// <summary>This size made small enough for a screen of <paramref name="screen"/>, keeping its shape.</summary>
    public WindowSize FitInside(WindowSize screen)
    {
        if (Width <= screen.Width && Height <= screen.Height) return this;
        double scale = Math.Min((double)screen.Width / Width, (double)screen.Height / Height);
        return new WindowSize(Math.Max(Min, (int)(Width * scale)), Math.Max(Min, (int)(Height * scale)));
    }

    public override string ToString() => $"{Width}x{Height}";
}
