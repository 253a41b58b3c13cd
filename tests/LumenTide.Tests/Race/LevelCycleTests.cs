/*
 * Follows the player through the cycle of scenes: from the loading scene into a level, on to the
 * next, round to the first, and back by restart or revive. Each test builds a GameRun, where scene
 * 0 is the loading scene and scene n is the file level n. It then presses the buttons by calling
 * SceneManagement and runs frames until the active scene changes. The saved record links the
 * steps: a move to the next level writes lastLevelIndex, and the loader and a restart read it.
 */
using LumenTide.Race;

namespace LumenTide.Tests.Race;

public class LevelCycleTests
{
    [Fact]
    public void A_new_player_is_taken_from_the_loading_scene_to_scene_two_after_the_delay()
    {
        using var run = new GameRun();
        Assert.True(run.Record.newGame);
        // Still short of the loader's delay, so the loading scene must be open yet.
        run.Host.RunRealSeconds(0.35f);
        Assert.Equal(0, run.Scene);
        run.RunUntilSceneChanges(0);
        Assert.Equal(2, run.Scene);
        Assert.False(run.Record.newGame);
    }

    [Theory]
    [InlineData(null, 3, 3)]   // the saved level
    [InlineData(1, 3, 1)]      // a forced level wins over the saved one
    [InlineData(null, 9, 1)]   // a saved level past the build order starts the cycle over
    public void The_loader_opens_the_saved_or_the_forced_level(int? forced, int saved, int expected)
    {
        // The record callback runs after the loading scene is loaded but before its delay is over,
        // so the loader sees the changed value. With three levels the last valid index is 3, which
        // makes 9 fall back to 1.
        using var run = new GameRun(forcedLevel: forced, record: r => r.lastLevelIndex = saved);
        run.RunUntilSceneChanges(0);
        Assert.Equal(expected, run.Scene);
    }

    /// <summary>From each level, where "next" goes and what is saved: the last one goes round to scene 1.</summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(1, 2)]
    public void Next_level_saves_the_next_scene_and_one_more_level_number(int from, int next)
    {
        using var run = new GameRun(forcedLevel: from, record: r => r.actualLevelNumber = 7);
        run.RunUntilSceneChanges(0);
        // A scale other than 1 makes the reset by GoToNextLevel visible.
        run.Engine.Clock.TimeScale = 0.3f;
        var flow = run.Engine.FindFirst<SceneManagement>()!;
        flow.GoToNextLevel();
        flow.GoToNextLevel(); // a second finger on the button before the level goes
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
        run.RunUntilSceneChanges(from);
        Assert.Equal(next, run.Scene);
        // Two presses raise the level number once, 7 to 8. It also goes up when the scene index
        // wraps from 3 to 1, so the two values drift apart by design of the cycle.
        Assert.Equal((next, 8), (run.Record.lastLevelIndex, run.Record.actualLevelNumber));
    }

    [Fact]
    public void Restart_opens_the_saved_level_at_normal_speed_and_start_play_keeps_the_time_scale()
    {
        // Forced onto scene 3 while the record says 2: a restart goes to the saved level.
        using var run = new GameRun(forcedLevel: 3);
        run.RunUntilSceneChanges(0);
        run.Host.RunFrame();
        var flow = run.Engine.FindFirst<SceneManagement>()!;
        // Zero tells the two calls apart: StartPlay has to leave it alone, RestartScene has to set
        // it back to 1.
        run.Engine.Clock.TimeScale = 0f;
        flow.StartPlay();
        Assert.Equal(0f, run.Engine.Clock.TimeScale);
        flow.RestartScene();
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
        run.RunUntilSceneChanges(3);
        Assert.Equal(2, run.Scene);
    }

    [Fact]
    public void With_return_to_menu_the_next_level_is_saved_and_opened_from_the_loading_scene()
    {
        using var run = new GameRun();
        run.RunUntilSceneChanges(0);
        var flow = run.Engine.FindFirst<SceneManagement>()!;
        flow.returnToMainMenuAfterLevelFinished = true;
        flow.GoToNextLevel();
        // The route is 2, 0, 3: the next index is already saved when the loading scene opens, and
        // the loader then picks it up after its delay.
        run.RunUntilSceneChanges(2);
        Assert.Equal(0, run.Scene);
        Assert.Equal(3, run.Record.lastLevelIndex);
        run.RunUntilSceneChanges(0);
        Assert.Equal(3, run.Scene);
    }

    /// <summary>Files that do not parse, or describe a river that cannot be raced, are named once and passed over.</summary>
    [Theory]
    [InlineData(null, "level3.json")]
    [InlineData("""{ "name": "Dry", "river": { "width": 30, "points": [[0,0,0]] } }""", "river.points")]
    [InlineData("""{ "name": "Thin", "river": { "width": 0, "points": [[0,0,0],[0,0,150],[0,0,300]] } }""", "river.width")]
    [InlineData("""{ "name": "Pinched", "river": { "width": 30, "widths": [30, 0, 30], "points": [[0,0,0],[0,0,150],[0,0,300]] } }""", "river.widths[1]")]
    public void A_broken_level_is_named_once_and_skipped_in_the_cycle(string? broken, string named)
    {
        // Only the third of four files is broken; a null content is written by GameRun as text
        // that does not parse.
        using var run = new GameRun(levels: 4, levelJson: i => i == 3 ? broken : GameRun.ShortRiver);
        // Checked before any frame runs, so the message must come from adding the level scenes. It
        // names the file or the faulty field, such as river.widths[1] for the zero in [30, 0, 30].
        Assert.Equal(1, run.Engine.Log.Lines.Count(l => l.Text.Contains(named) && l.Text.Contains("skipped")));
        run.RunUntilSceneChanges(0);
        Assert.Equal(2, run.Scene);
        run.Engine.FindFirst<SceneManagement>()!.GoToNextLevel();
        run.RunUntilSceneChanges(2);
        // The broken level keeps its place in the build order, so the level after it is still
        // scene 4, not 3.
        Assert.Equal(4, run.Scene);
        Assert.Equal(4, run.Record.lastLevelIndex);
    }

    [Fact]
    public void A_level_file_broken_while_the_game_runs_is_skipped_at_the_next_press_and_counted_once()
    {
        using var run = new GameRun(levels: 4, record: r => r.actualLevelNumber = 5);
        run.RunUntilSceneChanges(0);
        var folder = Path.GetDirectoryName(LumenTide.Economy.SaveSystem.Instance.savePath)!;
        // The save file lies in the run's data folder, so one step up are the level files. This
        // one was valid when the scenes were added, so the fault can only be found when the level
        // is opened.
        File.WriteAllText(Path.Combine(folder, "..", "level3.json"), "{ broken");
        var flow = run.Engine.FindFirst<SceneManagement>()!;
        flow.GoToNextLevel();
        // The first press fails to open scene 3: the player stays in scene 2 and the log names the
        // file.
        run.Host.RunFrames(4);
        Assert.Equal(2, run.Scene);
        Assert.True(run.Engine.Log.Contains("level3.json"));

        flow.GoToNextLevel();
        run.RunUntilSceneChanges(2);
        // The second press passes over scene 3 to 4. Two presses were needed, yet the level number
        // rises only once, from 5 to 6.
        Assert.Equal((4, 4, 6), (run.Scene, run.Record.lastLevelIndex, run.Record.actualLevelNumber));
    }

    [Fact]
    public void A_saved_level_whose_file_is_broken_opens_the_next_playable_one()
    {
        // A fresh record points at scene 2, the broken one here, so the loader moves on to 3.
        using var run = new GameRun(levelJson: i => i == 2 ? null : GameRun.ShortRiver);
        run.RunUntilSceneChanges(0);
        Assert.Equal(3, run.Scene);
    }

    [Fact]
    public void A_revive_puts_the_jet_back_short_of_the_crash_and_only_for_that_load()
    {
        // Twice as long as ShortRiver, with the finish about 570 units along, so the jet is still
        // on the river after six seconds of play.
        const string longRiver = """
            { "name": "Long Run", "river": { "width": 30, "points": [[0,0,0],[0,0,300],[0,0,600]] }, "finishPercent": 0.95 }
            """;
        using var run = new GameRun(levelJson: _ => longRiver, record: r => r.hadFlipTutorial = true);
        run.RunUntilSceneChanges(0);
        run.Host.Down(new Vec2(run.Engine.Screen.Width * 0.5f, run.Engine.Screen.Height * 0.4f));
        run.Host.RunRealSeconds(6f);
        run.Host.Up();
        // Looks up the player controller on every call, because each scene load builds a new one.
        // The projector's percent is turned into a distance along the spline, the unit
        // RevivePoint.BackOff is in.
        double Distance()
        {
            var projector = GameManager.Instance.PlayerController!.splineProjector!;
            return projector.Spline!.DistanceAtPercent(projector.Percent);
        }
        double crash = Distance();
        // Guards the checks below: a crash too near the start could not tell a revive from a plain
        // restart.
        Assert.True(crash > 80, $"the jet only got {crash} along");
        GameManager.Instance.PlayerController!.Die();

        run.Engine.FindFirst<SceneManagement>()!.Revive();
        run.Host.RunFrames(4);
        Assert.Equal(2, run.Scene);
        Assert.False(GameManager.IsGameOver);
        // The tolerance of 2 covers what the jet may move or settle in the frames since the load.
        Assert.Equal(crash - RevivePoint.BackOff, Distance(), 2.0);

        // Loads the same level again without a revive; a revive point that was kept would put the
        // jet far beyond 15.
        run.Engine.FindFirst<SceneManagement>()!.RestartScene();
        run.Host.RunFrames(4);
        Assert.True(Distance() < 15, "a restart starts from the start line");
    }
}
