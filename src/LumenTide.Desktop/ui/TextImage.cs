using System.Numerics;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// One interface text drawn once into a picture of its own (shadow, outline copies and letters)
/// and then shown as a single quad while it looks the same. An outlined text is ten copies of
/// every letter from a filtered font atlas; a software renderer spent more on them than on the
/// rest of the interface. The layers are blended into the picture as they would be onto the
/// scene, with their coverage kept alongside, so laying the picture over the scene gives what
/// drawing the copies straight onto it gives.
/// </summary>
internal sealed class TextImage : IDisposable
{
    // Sizes grow in steps, so a counter that gains a digit keeps its picture.
    private const int SizeStep = 32;

    private RenderTexture2D target;
    private Texture2D picture;
    private int width, height;
    private TextLook drawn, last;
    private bool hasPicture;

    /// <summary>
    /// What to do with the text this frame. A text whose look changed since the last frame is
    /// drawn straight (it may be moving or fading, and a picture made every frame would cost
    /// more); one that has held still for a frame gets its picture, which then shows it.
    /// </summary>
    public TextImageUse Use(in TextLook look)
    {
        if (hasPicture && look.Equals(drawn)) return TextImageUse.Show;
        if (look.Equals(last)) return TextImageUse.Make;
        last = look;
        return TextImageUse.DrawStraight;
    }

    /// <summary>Starts drawing into the picture, at least <paramref name="w"/> by <paramref name="h"/> pixels, cleared.</summary>
    public void BeginPicture(int w, int h)
    {
        if (w > width || h > height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            width = Math.Max(width, RoundUp(w));
            height = Math.Max(height, RoundUp(h));
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour is blended as usual; coverage adds up as layers over one another do.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Ends the picture of a look, back to drawing on the window.</summary>
    public void EndPicture(in TextLook look)
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Shown from a copy: a software renderer finishes all the frame's drawing so far before
        // it samples a texture that has been drawn into, on every frame that does.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Unpremultiply(image);
        if (picture.Id != 0 && (picture.Width != image.Width || picture.Height != image.Height))
        {
            Raylib.UnloadTexture(picture);
            picture = default;
        }
        if (picture.Id == 0)
        {
            picture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(picture, TextureFilter.Point);
        }
        else unsafe { Raylib.UpdateTexture(picture, image.Data); }
        Raylib.UnloadImage(image);
        drawn = look;
        hasPicture = true;
    }

    /// <summary>Shows the picture with its top-left corner at a whole pixel of the window.</summary>
    public void Draw(Vector2 corner)
    {
        // A render target's rows run bottom to top.
        Raylib.DrawTextureRec(picture, new Rectangle(0, 0, width, -height), corner, Color.White);
    }

    /// <summary>
    /// Divides each pixel's colour by its coverage, so the picture is laid over the scene with the
    /// interface's usual blending (colour times coverage) and in the same batch as the shapes.
    /// </summary>
    private static unsafe void Unpremultiply(Image image)
    {
        var px = (byte*)image.Data;
        int n = image.Width * image.Height * 4;
        for (int i = 0; i < n; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255) continue;
            px[i] = (byte)Math.Min(255, (px[i] * 255 + a / 2) / a);
            px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + a / 2) / a);
            px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + a / 2) / a);
        }
    }

    private static int RoundUp(int n) => (Math.Max(n, 1) + SizeStep - 1) / SizeStep * SizeStep;

    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (picture.Id != 0) Raylib.UnloadTexture(picture);
        target = default;
        picture = default;
        hasPicture = false;
    }
}

internal enum TextImageUse { DrawStraight, Make, Show }

/// <summary>Everything that decides a text's pixels, relative to the whole pixel its picture starts at.</summary>
internal readonly record struct TextLook(
    int Version, float Size, float Spacing, Color Color, Color Outline, Color Shadow,
    float OutlinePx, Vector2 ShadowPx, Vector2 FirstLine, int Align)
{
    // Compared for every text in every frame. Raylib's colour has no typed equality, so the
    // comparison a record makes by itself would box each colour: a few kilobytes a frame.
    public bool Equals(TextLook other) =>
        Version == other.Version && Size.Equals(other.Size) && Spacing.Equals(other.Spacing) &&
        Packed(Color) == Packed(other.Color) && Packed(Outline) == Packed(other.Outline) && Packed(Shadow) == Packed(other.Shadow) &&
        OutlinePx.Equals(other.OutlinePx) && ShadowPx.Equals(other.ShadowPx) && FirstLine.Equals(other.FirstLine) && Align == other.Align;

    public override int GetHashCode() =>
        HashCode.Combine(Version, Size, Spacing, Packed(Color), Packed(Outline), Packed(Shadow), HashCode.Combine(OutlinePx, ShadowPx, FirstLine, Align));

    private static uint Packed(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
}
