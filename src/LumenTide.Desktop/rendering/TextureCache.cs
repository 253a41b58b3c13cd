/*
 * Hands out textures by path: Get answers from a dictionary or loads and remembers, and Dispose
 * unloads what was loaded, so textures handed out earlier must not be drawn afterwards.
 */
using LumenTide.Platform;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>Textures loaded from PNG files once each; a missing file is logged once and drawn plain white.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Keyed by the path as passed: relative and absolute spellings of one file load separately.
    /// </summary>
    private readonly Dictionary<string, Texture2D> loaded = new();
    private readonly Texture2D white;

    public TextureCache()
    {
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public Texture2D White => white;

    public Texture2D Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return white;
        if (loaded.TryGetValue(path, out var t)) return t;
        var full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
        if (File.Exists(full))
        {
            t = Raylib.LoadTexture(full);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        else
        {
            Log.Warning($"The texture {path} was not found (looked in {full}); it is drawn plain white.");
            t = white;
        }
        // Storing white for a missing file spares later calls the disk check and a repeated
        // warning.
        loaded[path] = t;
        return t;
    }

    public void Dispose()
    {
        // Entries for missing files hold raylib's own default texture, which is not this cache's
        // to unload.
        foreach (var t in loaded.Values)
            if (t.Id != white.Id) Raylib.UnloadTexture(t);
        loaded.Clear();
    }
}
