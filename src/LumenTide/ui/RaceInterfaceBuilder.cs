using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.UI;
using LumenTide.Race;
using static LumenTide.UI.InterfaceWidgets;

namespace LumenTide.UI;

/// <summary>
/// Builds a level's interface on a 1080 x 1920 reference canvas: the joystick and its two
/// behaviours; the race display (progress bar, cash counter, flip counter, place, flip tutorial);
/// the start screen with the level number; the win and lose screens with their buttons; and the
/// screen flow that runs them.
/// </summary>
public static class RaceInterfaceBuilder
{
    public static readonly Vec2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Names of the end-of-level buttons, as the autopilot looks for them.</summary>
    public const string NextButtonName = "Next Button";
    public const string RetryButtonName = "Retry Button";

    /// <summary>Real seconds a screen's button is shown before a touch can press it.</summary>
    public const float ButtonSettleSeconds = 0.3f;

    public sealed record Result(UIManager Screens, JoystickConrtoller Joysticks);

    public static Result Build(Engine engine, string levelName, bool dynamicJoystick, SceneManagement flow)
    {
        var canvasObj = engine.CreateObject("Canvas");
        canvasObj.Add<Canvas>();
        var scaler = canvasObj.Add<CanvasScaler>(s => s.ReferenceResolution = ReferenceResolution);
        engine.CreateObject("Event System").Add<EventSystem>();
        engine.CreateObject("Player Input").Add<PlayerInput>();
        var canvas = canvasObj.Transform;

        var joysticks = BuildJoystick(engine, canvas, scaler, dynamicJoystick);
        // Everything but the joystick keeps its full width on a screen narrower than the reference.
        var screensRoot = Group(engine, canvas, "Screens");
        screensRoot.Add<ReferenceWidthFit>(f => f.ReferenceWidth = ReferenceResolution.X);
        var shown = screensRoot.Transform;
        int levelNumber = LumenTide.Economy.SaveSystem.Instance.Data.actualLevelNumber;
        RaceDisplayBuilder.Build(engine, shown, levelNumber);
        var (cashCounter, cashText) = RaceDisplayBuilder.CashCounter(engine, shown);

        var start = Group(engine, shown, "Start Screen");
        var levelText = Text(engine, start.Transform, "Level Number", "Level " + levelNumber, 120f, new Vec2(0.5f, 0.8f), new Vec2(1000f, 160f), Color.White);
        Text(engine, start.Transform, "Level Name", levelName.ToUpperInvariant(), 56f, new Vec2(0.5f, 0.745f), new Vec2(1000f, 90f), Accent);
        Text(engine, start.Transform, "Hint", "HOLD TO RACE", 96f, new Vec2(0.5f, 0.3f), new Vec2(1000f, 150f), Accent);
        Text(engine, start.Transform, "Hint 2", "drag to steer  -  hold in the air to flip", 40f, new Vec2(0.5f, 0.255f), new Vec2(1000f, 80f), Color.White);
        // The upgrade buttons sit in a row along the bottom of the start screen.
        UpgradePanelBuilder.Build(engine, Box(engine, start.Transform, ScreenSlots.Upgrades, new Vec2(0.5f, 0.11f), new Vec2(1020f, 300f)).Transform);

        var win = EndScreen(engine, shown, "Win Screen");
        Backdrop(engine, win);
        Text(engine, win.Transform, "Title", "FINISH!", 150f, new Vec2(0.5f, 0.415f), new Vec2(1000f, 200f), Accent);
        Text(engine, win.Transform, "Reward Label", "REWARD", 48f, new Vec2(0.5f, 0.352f), new Vec2(600f, 70f), Color.White);
        var levelCash = Text(engine, win.Transform, "Reward", "0", 110f, new Vec2(0.5f, 0.305f), new Vec2(600f, 140f), Accent);
        RewardButtonsBuilder.BuildMultiplyButton(engine, Box(engine, win.Transform, ScreenSlots.Multiply, new Vec2(0.5f, 0.215f), new Vec2(640f, 150f)).Transform);
        Button(engine, win.Transform, NextButtonName, "NEXT LEVEL", new Color(0.2f, 0.75f, 0.35f), new Vec2(0.5f, 0.1f), new Vec2(640f, 170f), flow.GoToNextLevel);
        win.SetActive(false);

        var lose = EndScreen(engine, shown, "Lose Screen");
        Backdrop(engine, lose);
        Text(engine, lose.Transform, "Title", "WRECKED!", 150f, new Vec2(0.5f, 0.415f), new Vec2(1000f, 200f), new Color(1f, 0.4f, 0.3f));
        // No advertisement to watch on the desktop: the revive offer puts the jet back on the river short of the crash.
        RewardButtonsBuilder.BuildReviveButton(engine, Box(engine, lose.Transform, ScreenSlots.Revive, new Vec2(0.5f, 0.27f), new Vec2(640f, 200f)).Transform, flow.Revive);
        Button(engine, lose.Transform, RetryButtonName, "TRY AGAIN", new Color(0.95f, 0.45f, 0.2f), new Vec2(0.5f, 0.1f), new Vec2(640f, 170f), flow.RestartScene);
        lose.SetActive(false);

        var screens = canvasObj.Add<UIManager>(u =>
        {
            u.startScreen = start;
            u.winScreen = win;
            u.looseScreen = lose;
            u.joystick = joysticks.joystickStatic?.SceneObject.Get<JoystickUI>();
            u.cash = cashCounter;
            u.cashText = cashText;
            u.levelCash = levelCash;
            u.levelText = levelText;
        });
        // A double tap on Next or Try again must not press what the next screen shows in the same place (an upgrade).
        foreach (var button in canvasObj.GetAllInChildren<UiButton>(includeInactive: true)) button.SettleSeconds = ButtonSettleSeconds;
        return new Result(screens, joysticks);
    }

    // An end screen lays its panel out in the reference height along the bottom of the screen. On a
    // screen narrower than the reference shape the branch above grows taller than that, and places
    // taken as fractions of the whole height would pull the title and the buttons off the panel.
    private static SceneObject EndScreen(Engine engine, SceneTransform parent, string name)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Add<RectangleTransform>(r =>
        {
            // Stretched along the bottom edge, the reference height tall.
            r.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), Vec2.Zero, new Vec2(0f, ReferenceResolution.Y));
            r.AnchorMin = Vec2.Zero;
            r.AnchorMax = new Vec2(1f, 0f);
        });
        return obj;
    }

    private static void Backdrop(Engine engine, SceneObject screen)
    {
        // In the lower part of the screen, so the jet stays in sight above it.
        Image(engine, screen.Transform, "Backdrop", new Vec2(0.5f, 0.25f), new Vec2(900f, 820f), Panel);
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
}

/// <summary>Names of the places on the start, win and lose screens that the shop's and the reward's buttons fill.</summary>
public static class ScreenSlots
{
    public const string Upgrades = "Upgrade Buttons";
    public const string Multiply = "Multiply Button Slot";
    public const string Revive = "Revive Button Slot";
}
