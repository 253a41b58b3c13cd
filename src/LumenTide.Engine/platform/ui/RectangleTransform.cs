namespace LumenTide.Platform.UI;

/// <summary>
/// The placement of an interface element inside its parent's rectangle, in canvas units.
/// The anchors mark a point (or, when they differ, a stretch) of the parent's rectangle from its
/// lower-left corner (0, 0) to its upper-right (1, 1); the pivot is the element's own point that
/// sits there, moved by <see cref="AnchoredPosition"/>. <see cref="Size"/> is the element's size
/// when the anchors meet, and what is added to the stretch when they do not.
/// The anchored position is the object's transform local position (x, y), so tweens and punches of
/// the local position move the element; the transform's local scale scales it about its pivot.
/// </summary>
public sealed class RectangleTransform : Component
{
    public Vec2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vec2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vec2 Size { get; set; } = new(100f, 100f);

    public Vec2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vec2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vec3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Both anchors at one point of the parent.</summary>
    public Vec2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>Anchors, pivot, position and size at once.</summary>
    public RectangleTransform Place(Vec2 anchor, Vec2 pivot, Vec2 anchoredPosition, Vec2 size)
    {
        Anchor = anchor;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        Size = size;
        return this;
    }

    /// <summary>Stretches over the parent's whole rectangle, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public RectangleTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        Pivot = new Vec2(0.5f, 0.5f);
        AnchoredPosition = Vec2.Zero;
        Size = new Vec2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>The element's rectangle on the screen, in pixels (lower-left origin), as laid out now.</summary>
    public ScreenRect ScreenRect => LayoutNode.Of(Transform).Rect;
}
