/*
 * Checks the race state held by GameManager: how it is created, how a touch starts a race, how a
 * race ends and what survives a scene load. Most tests start from WithRaceScenes, which loads a
 * scene that makes the manager and then a level with player input. State is read partly from
 * static members and partly through GameManager.Instance, which makes a manager if none exists.
 */
using LumenTide.Analytics;
using LumenTide.Input;
using LumenTide.Platform.Hosting;
using LumenTide.Race;

namespace LumenTide.Tests.Race;

public class GameManagerTests
{
    /// <summary>
    /// Order matters: scene 0 creates the manager with its config, and the manager then has to
    /// survive the load of scene 1. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost WithRaceScenes()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Add("loading", e => e.CreateObject("GameManager").Add<GameManager>(g => g.gameConfig = new GameConfig()));
        host.Engine.Scenes.Add("level", e => e.CreateObject("input").Add<PlayerInput>());
        host.Engine.Scenes.Load(0);
        host.Engine.Scenes.Load(1);
        return host;
    }

    [Fact]
    public void Creation_fixes_frame_pacing_and_keeps_the_race_state_alive()
    {
        using var host = WithRaceScenes();
        var gm = GameManager.Instance;
        Assert.NotNull(gm.gameConfig);
        Assert.True(gm.SceneObject.KeptAcrossLoads);
        Assert.Equal((0, 60), (host.Engine.App.VSyncCount, host.Engine.App.TargetFrameRate));
    }

    [Fact]
    public void The_first_touch_starts_the_race_before_the_analytics_are_obtained()
    {
        using var host = WithRaceScenes();
        // Starts as true so that the test also fails if the start event never calls the listener.
        bool analyticsExistedAtStart = true;
        GameManager.OnGameStarted.Add(() => analyticsExistedAtStart = host.Engine.FindFirst<AnalyticsManager>() != null);
        host.Tap(new Vec2(10, 10));
        Assert.True(GameManager.GameStarted);
        Assert.False(analyticsExistedAtStart);
        Assert.NotNull(host.Engine.FindFirst<AnalyticsManager>());
    }

    [Fact]
    public void A_scene_load_clears_started_and_over_but_keeps_the_outcome()
    {
        using var host = WithRaceScenes();
        host.Tap(new Vec2(10, 10));
        GameManager.Instance.Win(0f);
        Assert.True(GameManager.IsGameOver && GameManager.DidWin);
        // Loading the same level again is enough to reset the two race flags; DidWin stays until
        // another race outcome replaces it.
        host.Engine.Scenes.Load(1);
        Assert.False(GameManager.IsGameOver);
        Assert.False(GameManager.GameStarted);
        Assert.True(GameManager.DidWin);
    }

    // One race, one outcome: a crash after the finish, or the wreck crashing again, changes nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_race_that_is_over_keeps_its_outcome_through_a_later_crash(bool won)
    {
        using var host = WithRaceScenes();
        // Collects every game-over event, so a second one shows up as an extra entry even if it
        // carries the same outcome.
        var outcomes = new List<bool>();
        GameManager.OnGameOver.Add(outcomes.Add);
        if (won) GameManager.Instance.Win(0f);
        else GameManager.Instance.Lose(0f);
        GameManager.Instance.Lose(0f);
        Assert.Equal(new[] { won }, outcomes);
        Assert.Equal(won, GameManager.DidWin);
    }

    [Fact]
    public void A_second_race_state_reseeds_then_removes_itself()
    {
        using var host = WithRaceScenes();
        // Brings the elapsed time to a known value: the generator expected below is seeded with 3,
        // the whole seconds of 3.2.
        host.RunRealSeconds(3.2f);
        var first = GameManager.Instance;
        var second = host.Engine.CreateObject("again").Add<GameManager>();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
        var expected = new LumenTide.Platform.EngineRandom(3);
        // Compares the first draw of each generator, so nothing may draw from the engine's between
        // the reseeding and this line.
        Assert.Equal(expected.Value, host.Engine.Random.Value);
        // Pins the listener count after the second manager is gone; one left behind by it would
        // raise the number.
        int listeners = PlayerInput.OnFirstTouch.ListenerCount;
        Assert.Equal(2, listeners);
    }

    [Fact]
    public void An_accessor_made_race_state_has_no_tuning_record()
    {
        // No scene is loaded, so reading Instance creates the manager. The config is assigned only
        // by a scene's setup, hence null here.
        using var host = new HeadlessHost();
        var gm = GameManager.Instance;
        Assert.Equal("GameManager", gm.Name);
        Assert.Null(gm.gameConfig);
    }
}
