namespace LumenTide.Platform.UI;

/// <summary>
/// Something drawn on a canvas (an image, a text) and, unless <see cref="TouchTransparent"/>,
/// something a touch can land on. Its place is the <see cref="RectangleTransform"/> on the same
/// object, added with default settings if the object has none. Showing and hiding is activating
/// and deactivating its scene object.
/// </summary>
public abstract class UiElement : Component
{
    private RectangleTransform? rect;

    /// <summary>The element's colour (multiplied into a texture); its alpha fades only this element.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True lets touches pass through to whatever lies under the element.</summary>
    public bool TouchTransparent { get; set; }

    public RectangleTransform Rect
    {
        get
        {
            if (rect == null || rect.IsDestroyed) rect = SceneObject.Get<RectangleTransform>() ?? SceneObject.Add<RectangleTransform>();
            return rect;
        }
    }

    public ScreenRect ScreenRect => Rect.ScreenRect;

    /// <summary>Whether a screen point (pixels, lower-left origin) touches the element's shape.</summary>
    public virtual bool Covers(ScreenRect rectOnScreen, Vec2 point) => rectOnScreen.Contains(point);

    protected override void OnCreated() => _ = Rect;
}
