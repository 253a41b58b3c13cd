using LumenTide.Platform.Input;
using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.Tests.Race;
using LumenTide.UI;

namespace LumenTide.Tests.Input;

/// <summary>
/// A window sees a quick tap (touchpad, quick click) as a press and a release that both arrive
/// between two frames. The pointer finger must still hand the game a began and then an ended.
/// </summary>
public class QuickTapTests
{
    private static TouchPhase? Phase(PointerFinger f) => f.Sample(Vec2.Zero)?.Phase;

    [Fact]
    public void Presses_and_releases_inside_one_frame_reach_the_game_in_order_one_change_a_frame()
    {
        var f = new PointerFinger();
        f.Release(); // a release with nothing down is nothing
        Assert.Null(Phase(f));

        // A double click between two frames plays out over the next four.
        f.Press(); f.Release(); f.Press(); f.Release();
        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended, null },
            Enumerable.Range(0, 5).Select(_ => Phase(f)).ToArray());

        // A held finger lifted and put down again inside one frame ends and begins anew.
        f.Press();
        Assert.Equal(TouchPhase.Began, Phase(f));
        f.Release(); f.Press(); f.Press();
        Assert.Equal(TouchPhase.Ended, Phase(f));
        Assert.Equal(TouchPhase.Began, Phase(f));
        Assert.Equal(TouchPhase.Stationary, Phase(f));

        // A state read once a frame takes the same path.
        f.Follow(true);
        Assert.Equal(TouchPhase.Stationary, Phase(f));
        f.Follow(false);
        Assert.Equal(TouchPhase.Ended, Phase(f));
    }

    [Fact]
    public void A_device_that_floods_presses_keeps_the_queue_bounded()
    {
        var f = new PointerFinger();
        for (int i = 0; i < 10 * PointerFinger.MaxPending; i++)
        {
            f.Press();
            f.Release();
        }
        Assert.Equal(PointerFinger.MaxPending, f.Pending);
    }

    public enum Screen { Start, Lose, Win }

    /// <summary>Every screen's button, and the first touch that starts the race, take a click whose press and release share a frame.</summary>
    [Theory]
    [InlineData(Screen.Start)]
    [InlineData(Screen.Lose)]
    [InlineData(Screen.Win)]
    public void A_click_inside_one_frame_works_the_screens(Screen screen)
    {
        using var run = new GameRun(record: r => r.actualLevelNumber = 1);
        run.RunUntilSceneChanges(0);
        run.Host.RunFrame();
        var screens = UIManager.Instance!;
        var engine = run.Engine;
        var finger = new PointerFinger();
        var touches = new TouchPoint[1];

        // What the window does each frame: the pointer's changes since the last frame, then the frame.
        void Frame(Vec2 at)
        {
            var touch = finger.Sample(at);
            int n = 0;
            if (touch is { } t) touches[n++] = t;
            engine.Touches.SetTouches(touches.AsSpan(0, n));
            engine.RunFrame(1f / 60f);
            engine.EndFrame();
        }

        Vec2 at = new(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.5f);
        string? button = null;
        if (screen == Screen.Lose) { GameManager.Instance.Lose(0f); button = RaceInterfaceBuilder.RetryButtonName; }
        if (screen == Screen.Win) { GameManager.Instance.Win(0f); button = RaceInterfaceBuilder.NextButtonName; }
        var shown = screen switch { Screen.Lose => screens.looseScreen!, Screen.Win => screens.winScreen!, _ => screens.startScreen! };
        run.Host.RunUntil(() => shown.ActiveInHierarchy, 600);
        if (button != null) at = shown.Transform.Find(button)!.SceneObject.Get<RectangleTransform>()!.ScreenRect.Center;
        int scene = run.Scene;

        finger.Press();
        finger.Release();
        for (int i = 0; i < 40 && UIManager.Instance == screens; i++) Frame(at);

        if (screen == Screen.Start) Assert.True(GameManager.GameStarted);
        else
        {
            // The button loaded a level: this one again, or the next.
            Assert.NotSame(screens, UIManager.Instance);
            Assert.Equal(screen == Screen.Lose ? scene : scene + 1, run.Scene);
        }
    }
}
