using System.Numerics;
using LumenTide.Platform;
using LumenTide.Platform.UI;
using Raylib_cs;
using PColor = LumenTide.Platform.Color;
using RColor = Raylib_cs.Color;

namespace LumenTide.Desktop;

/// <summary>
/// Draws the interface over the scene, element by element in the layout's order: images as
/// rectangles, rounded rectangles or ellipses (with their fills, gradients and outlines) and
/// texts in the game's font with outline and shadow. Screen positions from the layout count from
/// the lower-left corner; the window counts from the top, so every y is turned over here.
/// </summary>
internal sealed unsafe class InterfaceDrawer : IDisposable
{
    private const int RadialSteps = 48;
    private const int MostCircleSegments = 48, MostCornerSegments = 12;

    // A round edge goes out as straight pieces that stray from the true curve by at most this many
    // pixels: as many as that takes and no more. A small dial or a panel's corner then does not
    // spend dozens of thin triangles on what no pixel shows; a software renderer sets up each one
    // on the drawing thread.
    private const float MaxStrayPixels = 0.25f;

    private readonly Engine engine;
    private readonly TextureCache textures;
    private readonly GameFont font = new();
    private readonly Dictionary<UiText, EncodedText> encoded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<UiText, TextImage> images = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiText> gone = new();
    private Vector2[] linePlaces = new Vector2[4];
    private int height;

    public InterfaceDrawer(Engine engine, TextureCache textures)
    {
        this.engine = engine;
        this.textures = textures;
    }

    public void Draw()
    {
        height = Raylib.GetScreenHeight();
        var layout = InterfaceLayout.Of(engine);
        layout.Refresh(engine);
        var elements = layout.Elements;
        if (elements.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            switch (e.Element)
            {
                case UiImage image: DrawImage(image, e); break;
                case UiText text: DrawText(text, e); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (engine.Clock.FrameCount % 300 == 0) ForgetDestroyedTexts();
    }

    private RColor Final(PColor c, in LaidOutElement e)
    {
        var t = c * e.Tint;
        return ColorConvert.ToRaylib(t with { A = t.A * e.Opacity });
    }

    /// <summary>A layout rectangle as the window's rectangle (top-left origin).</summary>
    private Rectangle ToWindow(ScreenRect r) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);

    private void DrawImage(UiImage image, in LaidOutElement e)
    {
        var full = e.Rect;
        if (full.Width <= 0f || full.Height <= 0f) return;
        var color = Final(image.Color, e);
        bool clip = image.Fill is ImageFill.Horizontal or ImageFill.Vertical;
        if (clip)
        {
            var part = ToWindow(image.FilledPart(full));
            if (part.Width < 0.5f || part.Height < 0.5f) return;
            Raylib.BeginScissorMode((int)MathF.Floor(part.X), (int)MathF.Floor(part.Y), (int)MathF.Ceiling(part.Width), (int)MathF.Ceiling(part.Height));
        }

        var rect = ToWindow(full);
        if (image.Fill == ImageFill.Radial) DrawRadial(image, rect, color);
        else DrawShape(image, rect, color, e);

        if (image.OutlineWidth > 0f && image.Fill != ImageFill.Radial)
        {
            float thick = image.OutlineWidth * e.PixelsPerUnit;
            var oc = Final(image.OutlineColor, e);
            switch (image.Shape)
            {
                case ImageShape.Rectangle: Raylib.DrawRectangleLinesEx(rect, thick, oc); break;
                case ImageShape.RoundedRectangle:
                    var inner = Inset(rect, thick * 0.5f);
                    float roundness = Roundness(image, rect, e);
                    Raylib.DrawRectangleRoundedLinesEx(inner, roundness, CornerSegments(inner, roundness), thick, oc);
                    break;
                default:
                    float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
                    Raylib.DrawRing(Center(rect), r - thick, r, 0f, 360f, Segments(r, 360f, MostCircleSegments), oc);
                    break;
            }
        }
        if (clip) Raylib.EndScissorMode();
    }

    private void DrawShape(UiImage image, Rectangle rect, RColor color, in LaidOutElement e)
    {
        if (image.TexturePath != null)
        {
            var tex = textures.Get(image.TexturePath);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0f, color);
            return;
        }
        var bottom = image.BottomColor.HasValue ? Final(image.BottomColor.Value, e) : color;
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                if (image.BottomColor.HasValue)
                    Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), color, bottom);
                else Raylib.DrawRectangleRec(rect, color);
                break;
            case ImageShape.RoundedRectangle:
                float roundness = Roundness(image, rect, e);
                int corners = CornerSegments(rect, roundness);
                if (image.BottomColor.HasValue)
                {
                    // A pressable look: the bottom colour shows as a lip under the face.
                    Raylib.DrawRectangleRounded(rect, roundness, corners, bottom);
                    float lip = MathF.Min(rect.Height * 0.12f, 10f * e.PixelsPerUnit);
                    var face = rect with { Height = rect.Height - lip };
                    Raylib.DrawRectangleRounded(face, roundness, CornerSegments(face, roundness), color);
                }
                else Raylib.DrawRectangleRounded(rect, roundness, corners, color);
                break;
            default:
                var c = Center(rect);
                if (MathF.Abs(rect.Width - rect.Height) < 0.5f)
                    Raylib.DrawCircleSector(c, rect.Width * 0.5f, 0f, 360f, Segments(rect.Width * 0.5f, 360f, MostCircleSegments), color);
                else Raylib.DrawEllipse((int)c.X, (int)c.Y, rect.Width * 0.5f, rect.Height * 0.5f, color);
                break;
        }
    }

    /// <summary>A sweep clockwise from the top: a sector of an ellipse, or a fan clipped to the rectangle.</summary>
    private void DrawRadial(UiImage image, Rectangle rect, RColor color)
    {
        float sweep = image.RadialSweepDegrees;
        if (MathF.Abs(sweep) < 0.01f) return;
        var c = Center(rect);
        if (image.Shape == ImageShape.Ellipse)
        {
            float start = sweep >= 0f ? -90f : -90f + sweep;
            float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
            Raylib.DrawCircleSector(c, radius, start, start + MathF.Abs(sweep), Segments(radius, MathF.Abs(sweep), MostCircleSegments), color);
            return;
        }
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        int steps = Math.Max(2, (int)(RadialSteps * MathF.Abs(sweep) / 360f));
        var prev = EdgePoint(c, hw, hh, 0f);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(c, hw, hh, sweep * i / steps);
            Raylib.DrawTriangle(c, prev, next, color);
            prev = next;
        }
    }

    /// <summary>Where a ray from the centre, <paramref name="degrees"/> clockwise from straight up, leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    /// <summary>Straight pieces for an arc of <paramref name="degrees"/> at <paramref name="radius"/> pixels (at most <paramref name="most"/> a full circle's share).</summary>
    private static int Segments(float radius, float degrees, int most)
    {
        // Raylib works out its own count below one piece a quarter turn: never ask for fewer.
        int fewest = Math.Max(1, (int)MathF.Ceiling(degrees / 90f));
        int cap = Math.Max(fewest, (int)MathF.Ceiling(most * degrees / 360f));
        if (radius <= MaxStrayPixels) return fewest;
        float step = 2f * MathF.Acos(1f - MaxStrayPixels / radius) * 180f / MathF.PI;
        return Math.Clamp((int)MathF.Ceiling(degrees / step), fewest, cap);
    }

    /// <summary>Pieces a corner of a rounded rectangle takes (raylib's corner radius: the roundness times half the short side).</summary>
    private static int CornerSegments(Rectangle rect, float roundness) =>
        Math.Max(4, Segments(MathF.Min(rect.Width, rect.Height) * roundness * 0.5f, 90f, MostCornerSegments * 4));

    private static float Roundness(UiImage image, Rectangle rect, in LaidOutElement e)
    {
        float shortSide = MathF.Min(rect.Width, rect.Height);
        return shortSide <= 0f ? 0f : Math.Clamp(2f * image.CornerRadius * e.PixelsPerUnit / shortSide, 0f, 1f);
    }

    private static Vector2 Center(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    private static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, MathF.Max(0f, r.Width - 2f * d), MathF.Max(0f, r.Height - 2f * d));

    private void DrawText(UiText text, in LaidOutElement e)
    {
        if (text.Text.Length == 0) return;
        if (!encoded.TryGetValue(text, out var enc))
        {
            enc = new EncodedText();
            encoded[text] = enc;
        }
        enc.Update(text);

        float size = text.FontSize * e.PixelsPerUnit;
        if (size < 1f) return;
        float spacing = text.LetterSpacing * e.PixelsPerUnit + size * 0.02f;
        float lineHeight = size * 1.1f;
        var rect = ToWindow(e.Rect);
        int lines = enc.LineStarts.Count;
        float blockHeight = lines * lineHeight;
        float top = text.VerticalAlign switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Y + rect.Height - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) * 0.5f,
        };
        var color = Final(text.Color, e);
        var outline = Final(text.OutlineColor, e);
        var shadow = Final(text.ShadowColor, e);
        float outlinePx = text.OutlineWidth * e.PixelsPerUnit;
        var shadowPx = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * e.PixelsPerUnit;

        if (linePlaces.Length < lines) linePlaces = new Vector2[lines * 2];
        fixed (byte* bytes = enc.Bytes)
        {
            float left = float.MaxValue, right = float.MinValue;
            for (int l = 0; l < lines; l++)
            {
                var line = (sbyte*)(bytes + enc.LineStarts[l]);
                float width = Raylib.MeasureTextEx(font.Font, line, size, spacing).X;
                float x = text.HorizontalAlign switch
                {
                    HorizontalAlign.Left => rect.X,
                    HorizontalAlign.Right => rect.X + rect.Width - width,
                    _ => rect.X + (rect.Width - width) * 0.5f,
                };
                linePlaces[l] = new Vector2(x, top + l * lineHeight + (lineHeight - size) * 0.5f);
                left = MathF.Min(left, x);
                right = MathF.Max(right, x + width);
            }

            // The picture reaches past the letters by the outline, the shadow and the glyphs' padding.
            float margin = outlinePx + MathF.Max(MathF.Abs(shadowPx.X), MathF.Abs(shadowPx.Y)) + size * 0.1f + 2f;
            var corner = new Vector2(MathF.Floor(left - margin), MathF.Floor(top - margin));
            int w = (int)MathF.Ceiling(right + margin - corner.X);
            int h = (int)MathF.Ceiling(top + blockHeight + margin - corner.Y);
            var look = new TextLook(text.Version, size, spacing, color, outline, shadow, outlinePx, shadowPx, linePlaces[0] - corner, (int)text.HorizontalAlign);
            if (!images.TryGetValue(text, out var image))
            {
                image = new TextImage();
                images[text] = image;
            }
            switch (image.Use(look))
            {
                case TextImageUse.Show:
                    image.Draw(corner);
                    break;
                case TextImageUse.Make:
                    image.BeginPicture(w, h);
                    DrawLayers(bytes, enc, lines, -corner, size, spacing, color, outline, shadow, outlinePx, shadowPx);
                    image.EndPicture(look);
                    image.Draw(corner);
                    break;
                default:
                    DrawLayers(bytes, enc, lines, Vector2.Zero, size, spacing, color, outline, shadow, outlinePx, shadowPx);
                    break;
            }
        }
    }

    /// <summary>The shadow, the outline's copies and the letters of each line, at the places worked out, moved by <paramref name="shift"/>.</summary>
    private void DrawLayers(byte* bytes, EncodedText enc, int lines, Vector2 shift, float size, float spacing,
                            RColor color, RColor outline, RColor shadow, float outlinePx, Vector2 shadowPx)
    {
        for (int l = 0; l < lines; l++)
        {
            var line = (sbyte*)(bytes + enc.LineStarts[l]);
            var pos = linePlaces[l] + shift;
            if (shadowPx != Vector2.Zero) Raylib.DrawTextEx(font.Font, line, pos + shadowPx, size, spacing, shadow);
            if (outlinePx > 0f)
            {
                // Eight copies around the letters make the outline.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(font.Font, line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlinePx, size, spacing, outline);
                }
            }
            Raylib.DrawTextEx(font.Font, line, pos, size, spacing, color);
        }
    }

    private void ForgetDestroyedTexts()
    {
        gone.Clear();
        foreach (var t in encoded.Keys)
            if (t.IsDestroyed) gone.Add(t);
        foreach (var t in images.Keys)
            if (t.IsDestroyed) gone.Add(t);
        foreach (var t in gone)
        {
            encoded.Remove(t);
            if (images.Remove(t, out var image)) image.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var image in images.Values) image.Dispose();
        images.Clear();
        font.Dispose();
    }
}
