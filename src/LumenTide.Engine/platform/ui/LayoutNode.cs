using LumenTide.Core;
using LumenTide.Platform.Rendering;

namespace LumenTide.Platform.UI;

/// <summary>
/// A laid-out rectangle: where its pivot lands on the screen, how many pixels one of its units
/// covers on each axis, its size in its own units and its pivot. Children are placed from their
/// parent's node, so one walk from a canvas lays out a whole interface.
/// </summary>
internal readonly struct LayoutNode
{
    public readonly Vec2 PivotPixels;
    public readonly Vec2 PixelsPerUnit;
    public readonly Vec2 Size;
    public readonly Vec2 Pivot;
    /// <summary>False for a world canvas behind the camera: nothing below it is drawn or touched.</summary>
    public readonly bool Visible;

    public LayoutNode(Vec2 pivotPixels, Vec2 pixelsPerUnit, Vec2 size, Vec2 pivot, bool visible = true)
    {
        PivotPixels = pivotPixels;
        PixelsPerUnit = pixelsPerUnit;
        Size = size;
        Pivot = pivot;
        Visible = visible;
    }

    public ScreenRect Rect => ScreenRect.FromCorners(
        PivotPixels + PixelsPerUnit * (-Pivot * Size),
        PivotPixels + PixelsPerUnit * ((Vec2.One - Pivot) * Size));

    /// <summary>The whole screen in pixels: what an element outside any canvas is placed in.</summary>
    public static LayoutNode ScreenPixels(Engine engine) => new(Vec2.Zero, Vec2.One, engine.Screen.Size, Vec2.Zero);

    /// <summary>The node of a canvas's own rectangle.</summary>
    public static LayoutNode OfCanvas(Canvas canvas)
    {
        if (canvas.Space == CanvasSpace.Screen)
        {
            float s = canvas.ScaleFactor;
            return new LayoutNode(Vec2.Zero, new Vec2(s), canvas.SizeInUnits, Vec2.Zero);
        }
        // A world canvas faces the camera: its centre is the projection of its object's position.
        var rect = canvas.SceneObject.Get<RectangleTransform>();
        var size = rect?.Size ?? new Vec2(100f);
        var pivot = rect?.Pivot ?? new Vec2(0.5f);
        var cam = RenderCamera.Main;
        if (cam == null) return new LayoutNode(Vec2.Zero, Vec2.One, size, pivot, visible: false);
        var p = cam.WorldToScreenPoint(canvas.Transform.Position);
        if (p.Z <= cam.NearClip) return new LayoutNode(Vec2.Zero, Vec2.One, size, pivot, visible: false);
        float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * Rotations.Deg2Rad);
        float pixelsPerSceneUnit = canvas.Engine.Screen.Height / (2f * p.Z * tanHalf);
        var scale = canvas.Transform.LocalScale;
        float ppu = pixelsPerSceneUnit * canvas.WorldUnitsPerCanvasUnit;
        return new LayoutNode(new Vec2(p.X, p.Y), new Vec2(ppu * scale.X, ppu * scale.Y), size, pivot);
    }

    /// <summary>The node of an element placed by <paramref name="rect"/> inside this one.</summary>
    public LayoutNode Child(RectangleTransform rect, float extraScale = 1f)
    {
        var parentMin = -Pivot * Size;
        var anchorMin = parentMin + rect.AnchorMin * Size;
        var anchorMax = parentMin + rect.AnchorMax * Size;
        var size = anchorMax - anchorMin + rect.Size;
        var anchorPoint = anchorMin + (anchorMax - anchorMin) * rect.Pivot;
        var pivotLocal = anchorPoint + rect.AnchoredPosition;
        var scale = rect.Transform.LocalScale;
        return new LayoutNode(
            PivotPixels + PixelsPerUnit * pivotLocal,
            PixelsPerUnit * new Vec2(scale.X, scale.Y) * extraScale,
            size,
            rect.Pivot,
            Visible);
    }

    /// <summary>Lays out one transform from the canvas above it (used for single look-ups).</summary>
    public static LayoutNode Of(SceneTransform t)
    {
        var canvas = t.SceneObject.Get<Canvas>();
        if (canvas != null && !canvas.IsDestroyed && canvas.GetNestedCanvasParent() == null) return OfCanvas(canvas);
        var parentNode = t.Parent != null ? Of(t.Parent) : ScreenPixels(t.SceneObject.Engine);
        var rect = t.SceneObject.Get<RectangleTransform>();
        return rect != null ? parentNode.Child(rect) : parentNode;
    }
}
