/*
 * Runs the demo race without a player until it is won and begins again, then checks that it left
 * no save in the player's folder.
 */
using LumenTide.DevTools;
using LumenTide.Platform.Hosting;
using LumenTide.Race;

namespace LumenTide.Tests.Presentation;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_wins_its_level_by_itself_starts_over_and_keeps_its_save_apart()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        // Read before the demo is set up, so the last check still looks here if the demo points
        // the engine at another folder.
        string playerFolder = engine.App.DataFolder;
        engine.Scenes.Load(DemoScene.AddTo(engine));

        // The frame limit, 7200 here, turns a race that never ends into a failure instead of a
        // hang.
        Assert.True(host.RunUntil(() => GameManager.IsGameOver, maxFrames: 60 * 120), "the demo race never ended");
        Assert.True(GameManager.DidWin);
        Assert.True(host.RunUntil(() => GameManager.GameStarted && !GameManager.IsGameOver, maxFrames: 60 * 20), "the demo did not start over");
        Assert.Empty(Directory.GetFiles(playerFolder, "*.lum"));
    }
}
