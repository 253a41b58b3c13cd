/*
 * Plays the flip lesson in a loaded level by raising the player's take-off, flip and landing
 * events by hand and moving a simulated finger. OpenLevel returns the run with its tutorial; the
 * tests then let frames or real seconds pass and check the prompt object, the time scale and the
 * stored flag. Waits are in real seconds because the lesson sets the time scale to 0.
 */
using LumenTide.Player;
using LumenTide.Tests.Race;
using LumenTide.UI;

namespace LumenTide.Tests.Screens;

public class FlipTutorialTests
{
    /// <summary>
    /// The flag is set in the record before the level loads. The caller owns the returned run and
    /// must dispose it.
    /// </summary>
    private static (GameRun run, FlipTutorial tutorial) OpenLevel(bool done = false)
    {
        var run = new GameRun(record: r => r.hadFlipTutorial = done);
        run.RunUntilSceneChanges(0);
        run.Host.RunFrame();
        return (run, run.Engine.FindObject("Flip Tutorial")!.Get<FlipTutorial>()!);
    }

    private static Vec2 Middle(GameRun run) => new(run.Engine.Screen.Width * 0.5f, run.Engine.Screen.Height * 0.4f);

    [Fact]
    public void The_lesson_freezes_time_to_ask_for_a_hold_then_a_let_go_and_is_stored_as_done()
    {
        var (run, tutorial) = OpenLevel();
        using var _ = run;
        var clock = run.Engine.Clock;
        // This finger is already down when the prompt comes, and holding it does not answer: time
        // stays frozen until a new press.
        run.Host.Down(Middle(run));
        run.Host.RunFrame();

        PlayerController.OnTakingOff.Raise();
        run.Host.RunRealSeconds(0.15f);
        Assert.Equal((true, 0f, TutorialPrompt.Hold), (tutorial.SceneObject.ActiveSelf, clock.TimeScale, tutorial.Prompt));

        run.Host.Up();
        run.Host.RunFrame();
        Assert.Equal(0f, clock.TimeScale); // lifting is not what it asks for
        run.Host.Down(Middle(run));
        run.Host.RunFrame();
        Assert.Equal((false, 1f), (tutorial.SceneObject.ActiveSelf, clock.TimeScale));

        PlayerController.OnFullFlip.Raise();
        Assert.Equal((true, 0f, "Let go to stop flipping"), (tutorial.SceneObject.ActiveSelf, clock.TimeScale, tutorial.text!.Text));
        run.Host.Up();
        run.Host.RunFrame(); // a lift within 0.2 s of the prompt is not taken
        Assert.Equal(0f, clock.TimeScale);
        // Outlasts the 0.2 s guard. The finger is already up, so it must press again before there
        // is a lift to count.
        run.Host.RunRealSeconds(0.3f);
        run.Host.Down(Middle(run));
        run.Host.RunFrame();
        run.Host.Up();
        run.Host.RunFrame();
        Assert.Equal((false, 1f, true), (tutorial.SceneObject.ActiveSelf, clock.TimeScale, run.Record.hadFlipTutorial));

        // Done: later touches and take-offs leave time alone.
        PlayerController.OnTakingOff.Raise();
        PlayerController.OnFullFlip.Raise();
        run.Host.RunRealSeconds(0.3f);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void A_landing_before_any_flip_drops_the_lesson_for_this_level_only()
    {
        var (run, tutorial) = OpenLevel();
        using var _ = run;
        PlayerController.OnTakingOff.Raise();
        run.Host.RunRealSeconds(0.15f);
        run.Host.Down(Middle(run));
        run.Host.RunFrame();
        // The hold was answered but no flip followed, so the landing ends the lesson: the next
        // flip brings no prompt and the flag stays false.
        PlayerController.OnLanding.Raise();
        PlayerController.OnFullFlip.Raise();
        Assert.Equal((false, 1f, false), (tutorial.SceneObject.ActiveSelf, run.Engine.Clock.TimeScale, run.Record.hadFlipTutorial));
    }

    [Fact]
    public void A_player_who_had_the_lesson_is_never_stopped()
    {
        var (run, tutorial) = OpenLevel(done: true);
        using var _ = run;
        PlayerController.OnTakingOff.Raise();
        run.Host.RunRealSeconds(0.3f);
        Assert.Equal((false, 1f), (tutorial.SceneObject.ActiveSelf, run.Engine.Clock.TimeScale));
    }
}
