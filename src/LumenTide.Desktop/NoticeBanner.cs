using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// A message across the top of the window, wrapped to its width, over a dark red band; after
/// <see cref="FullSeconds"/> it gives way to its short form in a thin strip at the bottom edge, so
/// it no longer covers the race display.
/// </summary>
internal sealed class NoticeBanner(string text, string shortText) : IDisposable
{
    public const float FullSeconds = 10f;

    private const int FontSize = 18, SmallFontSize = 14, Margin = 10, LineGap = 4;
    private const float Spacing = 1f;
    private static readonly Color Band = new(120, 20, 20, 220);

    private readonly GameFont font = new();
    private readonly List<string> lines = new();
    private int wrappedFor = -1;

    public string Text => text;

    public void Draw(float realSeconds)
    {
        int width = Raylib.GetScreenWidth();
        if (realSeconds > FullSeconds)
        {
            int strip = SmallFontSize + 8, top = Raylib.GetScreenHeight() - strip;
            Raylib.DrawRectangle(0, top, width, strip, Band);
            Raylib.DrawTextEx(font.Font, shortText, new Vec2(Margin, top + 4), SmallFontSize, Spacing, Color.White);
            return;
        }
        if (width != wrappedFor) Wrap(width - 2 * Margin);
        wrappedFor = width;
        int height = Margin * 2 + lines.Count * (FontSize + LineGap) - LineGap;
        Raylib.DrawRectangle(0, 0, width, height, Band);
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawTextEx(font.Font, lines[i], new Vec2(Margin, Margin + i * (FontSize + LineGap)), FontSize, Spacing, Color.White);
    }

    private void Wrap(int maxWidth)
    {
        lines.Clear();
        string line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font.Font, tried, FontSize, Spacing).X > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = tried;
            }
        }
        if (line.Length > 0) lines.Add(line);
    }

    public void Dispose() => font.Dispose();
}
