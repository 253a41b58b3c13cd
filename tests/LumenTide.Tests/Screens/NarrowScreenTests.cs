using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.Tests.Race;
using LumenTide.UI;

namespace LumenTide.Tests.Screens;

public class NarrowScreenTests
{
    /// <summary>
    /// Every button of the start, win and lose screens stays whole on the screen and takes a tap at
    /// its centre, on the reference shape, a thin window, a tall phone and a landscape window.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 960)]
    [InlineData(1080, 2340)]
    [InlineData(1280, 720)]
    public void The_screens_buttons_stay_on_the_screen_at_any_shape(int width, int height)
    {
        using var run = new GameRun(record: r => r.actualLevelNumber = 1);
        run.Engine.Screen.Width = width;
        run.Engine.Screen.Height = height;
        run.RunUntilSceneChanges(0);
        run.Host.RunFrame();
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
}
