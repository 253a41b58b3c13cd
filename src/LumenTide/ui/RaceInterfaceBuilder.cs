using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.UI;

namespace LumenTide.UI;

/// <summary>
/// Builds a level's interface on a 1080 x 1920 reference canvas: the joystick and its two
/// behaviours, the start screen, the win and lose screens with their buttons, and the screen flow.
/// </summary>
public static class RaceInterfaceBuilder
{
    public static readonly Vec2 ReferenceResolution = new(1080f, 1920f);
    private static readonly Color Accent = new(1f, 0.78f, 0.16f);
    private static readonly Color Panel = new(0.06f, 0.14f, 0.28f, 0.82f);

    public sealed record Result(UIManager Screens, JoystickConrtoller Joysticks);

    /// <param name="onNext">What the win screen's button does.</param>
    /// <param name="onRetry">What the lose screen's button does.</param>
    public static Result Build(Engine engine, string levelName, bool dynamicJoystick, Action onNext, Action onRetry)
    {
        var canvasObj = engine.CreateObject("Canvas");
        canvasObj.Add<Canvas>();
        var scaler = canvasObj.Add<CanvasScaler>(s => s.ReferenceResolution = ReferenceResolution);
        engine.CreateObject("Event System").Add<EventSystem>();
        engine.CreateObject("Player Input").Add<PlayerInput>();

        var joysticks = BuildJoystick(engine, canvasObj.Transform, scaler, dynamicJoystick);

        var start = Group(engine, canvasObj.Transform, "Start Screen");
        Text(engine, start, "Level Name", levelName.ToUpperInvariant(), 64f, new Vec2(0.5f, 0.8f), Vec2.Zero, new Vec2(1000f, 120f), Color.White);
        Text(engine, start, "Hint", "HOLD TO RACE", 96f, new Vec2(0.5f, 0.34f), Vec2.Zero, new Vec2(1000f, 150f), Accent);
        Text(engine, start, "Hint 2", "drag to steer  -  hold in the air to flip", 40f, new Vec2(0.5f, 0.28f), Vec2.Zero, new Vec2(1000f, 80f), Color.White);

        var win = Group(engine, canvasObj.Transform, "Win Screen");
        Backdrop(engine, win);
        Text(engine, win, "Title", "FINISH!", 150f, new Vec2(0.5f, 0.3f), Vec2.Zero, new Vec2(1000f, 220f), Accent);
        Button(engine, win, "Next Button", "NEXT LEVEL", new Color(0.2f, 0.75f, 0.35f), onNext);
        win.SetActive(false);

        var lose = Group(engine, canvasObj.Transform, "Lose Screen");
        Backdrop(engine, lose);
        Text(engine, lose, "Title", "WRECKED!", 150f, new Vec2(0.5f, 0.3f), Vec2.Zero, new Vec2(1000f, 220f), new Color(1f, 0.4f, 0.3f));
        Button(engine, lose, "Retry Button", "TRY AGAIN", new Color(0.95f, 0.45f, 0.2f), onRetry);
        lose.SetActive(false);

        var screens = canvasObj.Add<UIManager>(u =>
        {
            u.startScreen = start;
            u.winScreen = win;
            u.looseScreen = lose;
        });
        return new Result(screens, joysticks);
    }

    private static JoystickConrtoller BuildJoystick(Engine engine, SceneTransform canvas, CanvasScaler scaler, bool dynamic)
    {
        var obj = engine.CreateObject("Joystick", canvas);
        obj.Add<RectangleTransform>(r => r.Stretch());
        var group = obj.Add<CanvasGroup>(g =>
        {
            g.Opacity = 0f;
            g.BlocksTouches = false;
        });
        var background = Circle(engine, obj.Transform, "Joystick Background", new Color(1f, 1f, 1f, 0.22f), new Color(1f, 1f, 1f, 0.7f));
        var knob = Circle(engine, obj.Transform, "Joystick Knob", new Color(1f, 1f, 1f, 0.85f), new Color(0.1f, 0.2f, 0.4f, 0.5f));
        obj.Add<JoystickUI>(j =>
        {
            j.circleBackground = background;
            j.circleTouch = knob;
            j.backgroundRadius = 150f;
            j.touchIconRadius = 62f;
            j.canvasScaler = scaler;
            j.canvasGroup = group;
        });
        var stat = obj.Add<JoystickStatic>();
        var dyn = obj.Add<JoystickDynamic>();
        return engine.CreateObject("Joystick Controller").Add<JoystickConrtoller>(c =>
        {
            c.joystickStatic = stat;
            c.joystickDynamic = dyn;
            c.currentJoystick = dynamic ? dyn : stat;
        });
    }

    private static RectangleTransform Circle(Engine engine, SceneTransform parent, string name, Color fill, Color outline)
    {
        var obj = engine.CreateObject(name, parent);
        var rect = obj.Add<RectangleTransform>(r => r.Place(Vec2.Zero, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(300f, 300f)));
        obj.Add<UiImage>(i =>
        {
            i.Shape = ImageShape.Ellipse;
            i.Color = fill;
            i.OutlineColor = outline;
            i.OutlineWidth = 6f;
            i.TouchTransparent = true;
        });
        return rect;
    }

    private static SceneObject Group(Engine engine, SceneTransform parent, string name)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Add<RectangleTransform>(r => r.Stretch());
        return obj;
    }

    private static void Backdrop(Engine engine, SceneObject screen)
    {
        var obj = engine.CreateObject("Backdrop", screen.Transform);
        // In the lower part of the screen, so the jet stays in sight above it.
        obj.Add<RectangleTransform>(r => r.Place(new Vec2(0.5f, 0.24f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(900f, 640f)));
        obj.Add<UiImage>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 48f;
            i.Color = Panel;
        });
    }

    private static void Text(Engine engine, SceneObject parent, string name, string text, float size, Vec2 anchor, Vec2 position, Vec2 box, Color color)
    {
        var obj = engine.CreateObject(name, parent.Transform);
        obj.Add<RectangleTransform>(r => r.Place(anchor, new Vec2(0.5f, 0.5f), position, box));
        obj.Add<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.OutlineWidth = size * 0.06f;
            t.ShadowOffset = new Vec2(0f, -size * 0.05f);
        });
    }

    private static void Button(Engine engine, SceneObject parent, string name, string label, Color color, Action onPress)
    {
        var obj = engine.CreateObject(name, parent.Transform);
        obj.Add<RectangleTransform>(r => r.Place(new Vec2(0.5f, 0.17f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(640f, 190f)));
        obj.Add<UiImage>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 60f;
            i.Color = color;
            i.OutlineColor = new Color(1f, 1f, 1f, 0.9f);
            i.OutlineWidth = 6f;
        });
        var button = obj.Add<UiButton>();
        button.OnPressed.Add(button, onPress);
        var labelObj = engine.CreateObject("Label", obj.Transform);
        labelObj.Add<RectangleTransform>(r => r.Stretch());
        labelObj.Add<UiText>(t =>
        {
            t.Text = label;
            t.FontSize = 76f;
            t.Color = Color.White;
            t.OutlineWidth = 4f;
        });
    }
}
