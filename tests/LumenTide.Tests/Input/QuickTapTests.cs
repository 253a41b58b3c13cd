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
        var pointer = new WindowPointer(run.Engine);

        Vec2 at = new(run.Engine.Screen.Width * 0.5f, run.Engine.Screen.Height * 0.5f);
        if (screen != Screen.Start) at = ShowEndScreen(run, screen);
        int scene = run.Scene;

        pointer.Finger.Press();
        pointer.Finger.Release();
        for (int i = 0; i < 40 && UIManager.Instance == screens; i++) pointer.Frame(at);

        if (screen == Screen.Start) Assert.True(GameManager.GameStarted);
        else
        {
            // The button loaded a level: this one again, or the next.
            Assert.NotSame(screens, UIManager.Instance);
            Assert.Equal(screen == Screen.Lose ? scene : scene + 1, run.Scene);
        }
    }

    /// <summary>
    /// Next and Try again sit where the next start screen has its upgrade buttons: the second click of
    /// a double click loads one level and buys nothing there; a click once the screen has settled does.
    /// </summary>
    [Theory]
    [InlineData(Screen.Lose)]
    [InlineData(Screen.Win)]
    public void A_double_click_on_an_end_button_buys_no_upgrade_on_the_next_screen(Screen screen)
    {
        using var run = new GameRun(record: r => { r.actualLevelNumber = 1; r.cash = 5000; });
        run.RunUntilSceneChanges(0);
        run.Host.RunFrame();
        var screens = UIManager.Instance!;
        var pointer = new WindowPointer(run.Engine);
        Vec2 at = ShowEndScreen(run, screen);
        int scene = run.Scene;
        var bought = new Dictionary<LumenTide.Economy.UpgradeTypes, int>(run.Record.upgradeLevels);

        // The level loads between the two clicks, as it does in the window in a fraction of a second.
        pointer.Finger.Press(); pointer.Finger.Release();
        for (int i = 0; i < 40 && UIManager.Instance == screens; i++) pointer.Frame(at);
        pointer.Finger.Press(); pointer.Finger.Release();
        for (int i = 0; i < 3; i++) pointer.Frame(at);

        Assert.NotSame(screens, UIManager.Instance);
        Assert.Equal(screen == Screen.Lose ? scene : scene + 1, run.Scene);
        Assert.Equal(bought, run.Record.upgradeLevels);
        Assert.False(GameManager.GameStarted);

        // The same place, clicked once the next screen has settled, is an upgrade bought.
        run.Host.RunRealSeconds(RaceInterfaceBuilder.ButtonSettleSeconds);
        int cash = run.Record.cash;
        pointer.Finger.Press(); pointer.Finger.Release();
        for (int i = 0; i < 3; i++) pointer.Frame(at);
        Assert.NotEqual(bought, run.Record.upgradeLevels);
        Assert.True(run.Record.cash < cash);
    }

    // Ends the race the screen's way and waits until its button can be pressed; where that button is.
    private static Vec2 ShowEndScreen(GameRun run, Screen screen)
    {
        var screens = UIManager.Instance!;
        if (screen == Screen.Lose) GameManager.Instance.Lose(0f);
        else GameManager.Instance.Win(0f);
        var shown = screen == Screen.Lose ? screens.looseScreen! : screens.winScreen!;
        run.Host.RunUntil(() => shown.ActiveInHierarchy, 600);
        run.Host.RunRealSeconds(RaceInterfaceBuilder.ButtonSettleSeconds);
        string button = screen == Screen.Lose ? RaceInterfaceBuilder.RetryButtonName : RaceInterfaceBuilder.NextButtonName;
        return shown.Transform.Find(button)!.SceneObject.Get<RectangleTransform>()!.ScreenRect.Center;
    }

    // What the window does each frame: the pointer's changes since the last frame, then the frame.
    private sealed class WindowPointer(LumenTide.Platform.Engine engine)
    {
        public readonly PointerFinger Finger = new();
        private readonly TouchPoint[] touches = new TouchPoint[1];

        public void Frame(Vec2 at)
        {
            var touch = Finger.Sample(at);
            int n = 0;
            if (touch is { } t) touches[n++] = t;
            engine.Touches.SetTouches(touches.AsSpan(0, n));
            engine.RunFrame(1f / 60f);
            engine.EndFrame();
        }
    }
}
