using LumenTide.Platform;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// The interface's font (DejaVu Sans Bold, shipped in assets/fonts with its licence), rasterised
/// large once with mipmaps so that it stays crisp when drawn smaller. Without the file the
/// built-in font is used, after a warning.
/// </summary>
internal sealed class GameFont : IDisposable
{
    public const string RelativePath = "assets/fonts/DejaVuSans-Bold.ttf";
    private const int RasterSize = 96;
    private readonly bool owned;

    public GameFont()
    {
        var path = Path.Combine(AppContext.BaseDirectory, RelativePath);
        if (!File.Exists(path))
        {
            Log.Warning($"The interface font {path} is missing; the built-in font is used instead.");
            Font = Raylib.GetFontDefault();
            return;
        }
        Font = Raylib.LoadFontEx(path, RasterSize, Codepoints(), 0);
        var texture = Font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = Font;
        font.Texture = texture;
        Font = font;
        owned = true;
    }

    public Font Font { get; }

    /// <summary>Printable ASCII and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        foreach (var c in "×•…’“”€£é★✓→←↑↓·") list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
