using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>A message across the top of the window, wrapped to its width, over a dark red band.</summary>
internal sealed class NoticeBanner(string text)
{
    private const int FontSize = 18, Margin = 10, LineGap = 4;

    private readonly List<string> lines = new();
    private int wrappedFor = -1;

    public string Text => text;

    public void Draw()
    {
        int width = Raylib.GetScreenWidth();
        if (width != wrappedFor) Wrap(width - 2 * Margin);
        wrappedFor = width;
        int height = Margin * 2 + lines.Count * (FontSize + LineGap) - LineGap;
        Raylib.DrawRectangle(0, 0, width, height, new Color(120, 20, 20, 220));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], Margin, Margin + i * (FontSize + LineGap), FontSize, Color.White);
    }

    private void Wrap(int maxWidth)
    {
        lines.Clear();
        string line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(tried, FontSize) > maxWidth)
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
}
