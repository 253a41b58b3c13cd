using LumenTide.Platform;
using LumenTide.Platform.UI;

namespace LumenTide.UI;

/// <summary>The few widget shapes the game's screens are made of, on a 1080 x 1920 reference canvas.</summary>
public static class InterfaceWidgets
{
    public static readonly Color Accent = new(1f, 0.78f, 0.16f);
    public static readonly Color Panel = new(0.06f, 0.14f, 0.28f, 0.82f);

    /// <summary>An empty branch over the whole canvas, for a screen.</summary>
    public static SceneObject Group(Engine engine, SceneTransform parent, string name)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Add<RectangleTransform>(r => r.Stretch());
        return obj;
    }

    /// <summary>An empty branch placed by its anchor (a fraction of the parent) and size in canvas units.</summary>
    public static SceneObject Box(Engine engine, SceneTransform parent, string name, Vec2 anchor, Vec2 size)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Add<RectangleTransform>(r => r.Place(anchor, new Vec2(0.5f, 0.5f), Vec2.Zero, size));
        return obj;
    }

    public static UiImage Image(Engine engine, SceneTransform parent, string name, Vec2 anchor, Vec2 size, Color color,
        ImageShape shape = ImageShape.RoundedRectangle, float corner = 48f)
    {
        var obj = Box(engine, parent, name, anchor, size);
        return obj.Add<UiImage>(i =>
        {
            i.Shape = shape;
            i.CornerRadius = corner;
            i.Color = color;
        });
    }

    public static UiText Text(Engine engine, SceneTransform parent, string name, string text, float size, Vec2 anchor, Vec2 box, Color color)
    {
        var obj = Box(engine, parent, name, anchor, box);
        return obj.Add<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.OutlineWidth = size * 0.06f;
            t.ShadowOffset = new Vec2(0f, -size * 0.05f);
        });
    }

    /// <summary>A rounded, labelled button that calls <paramref name="onPress"/> when tapped.</summary>
    public static UiButton Button(Engine engine, SceneTransform parent, string name, string label, Color color, Vec2 anchor, Vec2 size, Action onPress)
    {
        var image = Image(engine, parent, name, anchor, size, color, corner: size.Y * 0.32f);
        image.OutlineColor = new Color(1f, 1f, 1f, 0.9f);
        image.OutlineWidth = 6f;
        var button = image.SceneObject.Add<UiButton>();
        button.OnPressed.Add(button, onPress);
        var labelObj = engine.CreateObject("Label", image.Transform);
        labelObj.Add<RectangleTransform>(r => r.Stretch());
        labelObj.Add<UiText>(t =>
        {
            t.Text = label;
            t.FontSize = size.Y * 0.42f;
            t.Color = Color.White;
            t.OutlineWidth = 4f;
        });
        return button;
    }
}
