using LumenTide.CameraLogic;
using LumenTide.Player;
using LumenTide.Race;
using LumenTide.Rivals;
using LumenTide.Tests.Race;
using LumenTide.UI;

namespace LumenTide.Tests.Screens;

public class RaceDisplayTests
{
    private static GameRun OpenLevel()
    {
        var run = new GameRun(record: r => r.hadFlipTutorial = true);
        run.RunUntilSceneChanges(0);
        run.Host.RunFrame();
        return run;
    }

    [Fact]
    public void The_progress_bar_follows_the_jet_only_while_the_race_runs()
    {
        using var run = OpenLevel();
        var bar = run.Engine.FindFirst<LevelProgressBar>()!;
        run.Host.RunRealSeconds(1f);
        Assert.Equal(0f, bar.fillImage!.FillAmount);

        run.Host.Down(new Vec2(run.Engine.Screen.Width * 0.5f, run.Engine.Screen.Height * 0.4f));
        run.Host.RunRealSeconds(3f);
        var jet = GameManager.Instance.PlayerController!;
        Assert.InRange(bar.fillImage.FillAmount, 0.05f, 1f);
        Assert.Equal(jet.LevelPercent, bar.fillImage.FillAmount, 0.03f);

        GameManager.Instance.Win(0f);
        float atEnd = bar.fillImage.FillAmount;
        run.Host.RunRealSeconds(1f);
        Assert.Equal(atEnd, bar.fillImage.FillAmount);
    }

    [Fact]
    public void The_flip_counter_counts_the_flips_of_one_jump_and_pops_from_nothing_each_time()
    {
        using var run = OpenLevel();
        var counter = run.Engine.FindFirst<FlipCounter>()!;
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            PlayerController.OnFullFlip.Raise();
            Assert.Equal(Vec3.Zero, counter.text!.Transform.LocalScale);
            shown.Add(counter.text.Text);
            run.Host.RunRealSeconds(0.2f);
        }
        Assert.Equal(new[] { "1x Backflip!", "2x Backflip!", "3x Backflip!" }, shown);
        Assert.True(counter.text!.Transform.LocalScale.X > 0.5f);

        PlayerController.OnLanding.Raise();
        PlayerController.OnFullFlip.Raise();
        Assert.Equal("1x Backflip!", counter.text.Text);
    }

    /// <summary>
    /// A jump of three flips as the counter and the view see it. The jet stands on the start line
    /// and would leave each flip's pickup lying; those have tests of their own.
    /// </summary>
    private static void Jump(GameRun run)
    {
        GameManager.Instance.gameConfig!.collectablePrefab = null;
        for (int i = 0; i < 3; i++)
        {
            PlayerController.OnFullFlip.Raise();
            run.Host.RunFrames(12);
        }
        // What a landing does to these two (its air-time line for the log has a test of its own).
        run.Engine.FindFirst<FlipCounter>()!.count = 0;
        run.Engine.FindFirst<CameraController>()!.DoLandingShake();
        run.Host.RunFrames(90);
    }

    // Every jump pops the counter and every landing shakes the view with the same tweens and routine as the last.
    [Fact]
    public void Jump_after_jump_the_flip_counter_and_the_landing_shake_play_again_without_allocating()
    {
        using var run = OpenLevel();
        var text = run.Engine.FindFirst<FlipCounter>()!.text!;
        Jump(run);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) Jump(run);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("3x Backflip!", text.Text);
        Assert.Equal(0f, text.Transform.LocalScale.X, 0.01f);
    }

    // The counter's pop and shrink and the landing shake are made with the level: even its first jump makes none.
    [Fact]
    public void A_level_s_first_jump_pops_the_counter_and_shakes_the_view_without_allocating()
    {
        // A level played first runs every line of code on the way once.
        using (var first = OpenLevel()) Jump(first);
        using var run = OpenLevel();
        run.Host.RunRealSeconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Jump(run);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_flip_in_frozen_time_pops_in_real_time_and_its_shrink_waits_for_game_time()
    {
        using var run = OpenLevel();
        var text = run.Engine.FindFirst<FlipCounter>()!.text!;
        run.Engine.Clock.TimeScale = 0f;
        PlayerController.OnFullFlip.Raise();
        run.Host.RunRealSeconds(2f);
        Assert.Equal(1f, text.Transform.LocalScale.X, 0.01f);
        run.Engine.Clock.TimeScale = 1f;
        run.Host.RunRealSeconds(1f);
        Assert.Equal(0f, text.Transform.LocalScale.X, 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_place_shows_after_a_win_only_counting_rivals_ahead(bool win)
    {
        const int rivalsAhead = 2;
        using var run = OpenLevel();
        var place = run.Engine.FindObject("Place")!.Get<RaceNumber>()!;
        Assert.False(place.SceneObject.ActiveSelf);
        var rival = run.Engine.FindFirst<Enemy>()!;
        for (int i = 0; i < rivalsAhead; i++) Enemy.OnBotFinish.Raise(rival);
        if (win) GameManager.Instance.Win(0f);
        else GameManager.Instance.Lose(0f);
        Assert.Equal(win, place.SceneObject.ActiveSelf);
        // The test river has the default grid of five rivals.
        if (win) Assert.Equal($"{1 + rivalsAhead}/6", place.text!.Text);
    }

    [Fact]
    public void The_live_place_shows_the_field_during_the_race_only()
    {
        using var run = OpenLevel();
        var live = run.Engine.FindObject("Live Place")!;
        Assert.False(live.ActiveSelf);
        run.Host.Down(new Vec2(run.Engine.Screen.Width * 0.5f, run.Engine.Screen.Height * 0.4f));
        run.Host.RunRealSeconds(1f);
        Assert.True(live.ActiveSelf);
        Assert.EndsWith(" / 6", live.Get<LivePlace>()!.text!.Text);
        GameManager.Instance.Win(0f);
        Assert.False(live.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(6, "6th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    public void Places_read_as_ordinals(int place, string shown) => Assert.Equal(shown, LivePlace.Ordinal(place));
}
