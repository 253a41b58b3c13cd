/*
 * Checks the start, win and lose screens and the cash texts of a loaded level through UIManager,
 * driven by taps, pickup events and direct calls to the managers. OpenLevel seeds the stored level
 * number and balance, then runs until the level is up, so each test starts from known figures.
 * Where timing matters, the tests change the time scale and run real seconds to tell the two
 * clocks apart.
 */
using LumenTide.Economy;
using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.Tests.Race;
using LumenTide.Track;
using LumenTide.UI;

namespace LumenTide.Tests.Screens;

public class ScreenFlowTests
{
    private static GameRun OpenLevel(int levelNumber = 1, int cash = 0)
    {
        var run = new GameRun(record: r =>
        {
            r.actualLevelNumber = levelNumber;
            r.cash = cash;
        });
        run.RunUntilSceneChanges(0);
        run.Host.RunFrame();
        return run;
    }

    /// <summary>
    /// IsType also fails on null, so a text missing from the level shows up as a failed assertion
    /// here.
    /// </summary>
    private static string TextOf(UiText? text) => Assert.IsType<UiText>(text).Text;

    // Pickups climb the ladder of texts made with the level; a purchase steps off it and still shows.
    [Fact]
    public void The_cash_counter_follows_every_pickup_without_making_a_string_and_any_other_balance_too()
    {
        using var run = OpenLevel(cash: 120);
        var screens = UIManager.Instance!;
        int worth = UpgradeValues.PickupWorth();
        // The first pickup stays outside the measurement, so one-time work is not counted. With
        // the loop's Rungs - 2 that makes Rungs - 1 pickups, the factor in the first expected
        // balance.
        Collectable.OnCollectablePickUp.Raise();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < CashLabels.Rungs - 2; i++) Collectable.OnCollectablePickUp.Raise();
        // Read before the assertions, whose own ToString calls allocate on this thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((120 + (CashLabels.Rungs - 1) * worth).ToString(), TextOf(screens.cashText));
        Assert.Equal(0, allocated);
        Collectable.OnCollectablePickUp.Raise(); // past the ladder
        CashManager.Instance.SpendCash(7);
        Assert.Equal((120 + CashLabels.Rungs * worth - 7).ToString(), TextOf(screens.cashText));
    }

    [Fact]
    public void The_start_screen_shows_level_and_balance_and_goes_at_the_first_touch_off_the_buttons()
    {
        using var run = OpenLevel(levelNumber: 7, cash: 120);
        var screens = UIManager.Instance!;
        Assert.Equal("Level 7", TextOf(screens.levelText));
        Assert.Equal("120", TextOf(screens.cashText));
        Assert.True(screens.startScreen!.ActiveSelf);

        // The added button covers the corner where (10, 10) lies, so the first tap lands on a
        // button and must leave the start screen up. The second, at the middle, starts the game.
        var corner = run.Engine.CreateObject("Shop Button", screens.startScreen.Transform);
        corner.Add<RectangleTransform>(r => r.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(200f, 200f)));
        corner.Add<UiImage>();
        corner.Add<UiButton>();
        run.Host.Tap(new Vec2(10f, 10f));
        Assert.True(screens.startScreen.ActiveSelf);
        run.Host.Tap(new Vec2(run.Engine.Screen.Width * 0.5f, run.Engine.Screen.Height * 0.5f));
        Assert.False(screens.startScreen.ActiveSelf);
        Assert.True(GameManager.GameStarted);
    }

    /// <summary>The reward is shown for either outcome and paid once, on a win only.</summary>
    [Theory]
    [InlineData(1, true, 50)]
    [InlineData(4, true, 80)]
    [InlineData(4, false, 80)]
    public void The_reward_is_shown_at_the_end_and_credited_once_on_a_win(int levelNumber, bool win, int reward)
    {
        // The opening balance of 12 separates credit from display: at level 4 a win leaves 12 + 80
        // = 92, while a loss shows 80 and leaves 12.
        using var run = OpenLevel(levelNumber, cash: 12);
        var screens = UIManager.Instance!;
        var gm = GameManager.Instance;
        if (win)
        {
            gm.Win(0f);
            gm.Win(0f); // the end reported twice pays once
        }
        else gm.Lose(0f);
        Assert.Equal(reward.ToString(), TextOf(screens.levelCash));
        Assert.Equal(win ? 12 + reward : 12, CashManager.Instance.Cash);
        Assert.Equal(CashManager.Instance.Cash, run.Record.cash);
        Assert.False(screens.cash!.ActiveSelf);
    }

    [Fact]
    public void The_win_screen_waits_real_time_through_slow_motion_and_is_asked_for_once()
    {
        using var run = OpenLevel();
        var screens = UIManager.Instance!;
        // At this scale 1.25 real seconds are only 0.25 s of game time, so a 1.2 s delay counted
        // in game time would leave the screen hidden at the last check.
        run.Engine.Clock.TimeScale = 0.2f;
        screens.ShowWinScreen(1.2f);
        screens.ShowWinScreen(1.2f);
        Assert.Equal(1, run.Engine.Log.Lines.Count(l => l.Text == "It's already called"));
        run.Host.RunRealSeconds(1.1f);
        Assert.False(screens.winScreen!.ActiveSelf);
        run.Host.RunRealSeconds(0.15f);
        Assert.True(screens.winScreen.ActiveSelf);
        screens.ShowWinScreen(1.2f);
        Assert.True(run.Engine.Log.Contains("Win screen enabled already!"));
    }

    [Fact]
    public void The_lose_screen_shows_next_frame_and_continue_closes_it_only_when_shown()
    {
        using var run = OpenLevel();
        var screens = UIManager.Instance!;
        run.Engine.Clock.TimeScale = 0.5f;
        // With no lose screen up this must do nothing. The scale of 0.5 reveals a wrong reset,
        // since a shown screen's continue sets it to 1.
        screens.ContinueGame();
        Assert.Equal(0.5f, run.Engine.Clock.TimeScale);

        screens.ShowLooseScreen(0f);
        // Even a delay of 0 does not show the screen inside the call; it takes a frame.
        Assert.False(screens.looseScreen!.ActiveSelf);
        run.Host.RunFrame();
        Assert.True(screens.looseScreen.ActiveSelf);
        screens.ContinueGame();
        Assert.False(screens.looseScreen.ActiveSelf);
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_level_without_a_start_screen_warns_at_the_first_touch_and_goes_on()
    {
        using var run = OpenLevel();
        var screens = UIManager.Instance!;
        // Cleared only after the level has opened, so it is the touch handling that meets the
        // missing screen.
        screens.startScreen = null;
        run.Host.Tap(new Vec2(run.Engine.Screen.Width * 0.5f, run.Engine.Screen.Height * 0.5f));
        Assert.True(run.Engine.Log.Contains("There is no Zeviroro Radar!"));
        Assert.True(GameManager.GameStarted);
    }
}
