using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.Tests.Race;
using LumenTide.UI;

namespace LumenTide.Tests.Screens;

public class NarrowScreenTests
{
    /// <summary>The reference shape, a thin window, a tall phone and a landscape window.</summary>
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 400, 960 }, { 1080, 2340 }, { 1280, 720 } };

    /// <summary>
    /// Every button of the start, win and lose screens stays whole on the screen and takes a tap at
    /// its centre, at every shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_screens_buttons_stay_on_the_screen_at_any_shape(int width, int height)
    {
        using var run = LevelOnScreen(width, height);
        var screens = UIManager.Instance!;
        foreach (var screen in new[] { screens.startScreen!, screens.winScreen!, screens.looseScreen! })
        {
            screen.SetActive(true);
            var buttons = screen.GetAllInChildren<UiButton>();
            Assert.NotEmpty(buttons);
            foreach (var button in buttons)
            {
                var rect = button.SceneObject.Get<RectangleTransform>()!.ScreenRect;
                Assert.True(rect.X >= -0.5f && rect.Max.X <= width + 0.5f && rect.Y >= -0.5f && rect.Max.Y <= height + 0.5f,
                    $"{screen.Name}/{button.SceneObject.Name} at {rect} is off a {width}x{height} screen");
                Assert.Same(button, EventSystem.Current!.ButtonUnder(rect.Center));
            }
            screen.SetActive(false);
        }
    }

    /// <summary>
    /// The win and lose screens hold together at every shape: their titles, texts and button slots
    /// sit on the screen's panel and every button lies whole on it, as on the reference shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_end_screens_keep_their_titles_and_buttons_on_their_panel_at_any_shape(int width, int height)
    {
        using var run = LevelOnScreen(width, height);
        var screens = UIManager.Instance!;
        screens.startScreen!.SetActive(false);
        foreach (var screen in new[] { screens.winScreen!, screens.looseScreen! })
        {
            screen.SetActive(true);
            var panel = screen.Transform.Find("Backdrop")!.SceneObject.Get<RectangleTransform>()!.ScreenRect;
            foreach (var child in screen.Transform.Children)
            {
                var rect = child.SceneObject.Get<RectangleTransform>()!.ScreenRect;
                Assert.True(panel.Contains(rect.Center), $"{screen.Name}/{child.SceneObject.Name} at {rect} is off its panel {panel} on a {width}x{height} screen");
            }
            foreach (var button in screen.GetAllInChildren<UiButton>())
            {
                var rect = button.SceneObject.Get<RectangleTransform>()!.ScreenRect;
                Assert.True(panel.Contains(rect.Min) && panel.Contains(rect.Max), $"{screen.Name}/{button.SceneObject.Name} at {rect} sticks out of its panel {panel} on a {width}x{height} screen");
            }
            screen.SetActive(false);
        }
    }

    /// <summary>The loading screen shows the game's name and its line whole at every shape.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_loading_screens_texts_stay_whole_on_the_screen_at_any_shape(int width, int height)
    {
        using var run = new GameRun();
        run.Engine.Screen.Width = width;
        run.Engine.Screen.Height = height;
        run.Host.RunFrame();
        var texts = run.Engine.FindObject("Loading Canvas")!.GetAllInChildren<UiText>();
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var rect = text.SceneObject.Get<RectangleTransform>()!.ScreenRect;
            Assert.True(rect.X >= -0.5f && rect.Max.X <= width + 0.5f, $"\"{text.Text}\" at {rect} runs off a {width}x{height} screen");
        }
    }

    // The first level open, laid out on a screen of this size.
    private static GameRun LevelOnScreen(int width, int height)
    {
        var run = new GameRun(record: r => r.actualLevelNumber = 1);
        run.Engine.Screen.Width = width;
        run.Engine.Screen.Height = height;
        run.RunUntilSceneChanges(0);
        run.Host.RunFrame();
        return run;
    }
}
