using System.Text.Json;
using LumenTide.Economy;
using LumenTide.Platform.Serialization;
using LumenTide.Platform.Hosting;
using LumenTide.Race;
using LumenTide.Rivals;

namespace LumenTide.Tests.Race;

/// <summary>Whole sessions of the shipped game, played by the autopilot through the real screens.</summary>
public class SessionTests
{
    private static List<JsonElement> Run(string data, params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessHost.RunCommandLine(new GameSetup(), ["--headless", "--autoplay", "--data-dir", data, .. args], output));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
    }

    private static SaveData SavedRecord(string data)
    {
        var file = Directory.GetFiles(data, "*.lum").Single();
        Assert.True(SaveDataReader.TryRead(File.ReadAllBytes(file), out var record, out var error), error);
        return record;
    }

    private static int RivalCount(int scene)
    {
        Assert.True(LevelFileLoader.TryLoad(GameSetup.LevelFiles()[scene - 1], out var level, out var error), error);
        return (level.rivals ?? RivalBuilder.DefaultGrid).Count;
    }

    [Fact]
    public void Three_levels_are_played_from_the_loading_scene_and_the_next_session_continues()
    {
        var data = Path.Combine(Path.GetTempPath(), "lumentide-session-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A new player starts on scene 2 and goes round the level scenes, back to scene 1 after the last.
            int levels = GameSetup.LevelFiles().Count;
            int Next(int scene) => scene + 1 > levels ? 1 : scene + 1;
            var scenes = new[] { 2, Next(2), Next(Next(2)) };

            var lines = Run(data, "--session", "3");
            var races = lines.SkipLast(1).ToList();
            Assert.Equal(scenes, races.Select(r => r.GetProperty("scene").GetInt32()));
            Assert.Equal(new[] { 1, 2, 3 }, races.Select(r => r.GetProperty("levelNumber").GetInt32()));
            Assert.All(races, r => Assert.Equal("win", r.GetProperty("outcome").GetString()));
            // Each line is of its own race, taken as the session leaves it for the next level, whose
            // own grid may differ (one of these three levels sets its own).
            Assert.Equal(scenes.Select(RivalCount), races.Select(r => r.GetProperty("rivals").GetInt32()));
            Assert.All(races, r => Assert.Equal(1, r.GetProperty("place").GetInt32()));
            // Each level pays more than the one before, and the balance only grows by what was earned.
            var rewards = races.Select(r => r.GetProperty("reward").GetInt32()).ToList();
            Assert.Equal(rewards.OrderBy(x => x), rewards);
            Assert.Equal(rewards.Distinct().Count(), rewards.Count);

            var totals = lines[^1];
            var record = SavedRecord(data);
            Assert.Equal(3, totals.GetProperty("levelsWon").GetInt32());
            Assert.Equal((4, Next(scenes[2])), (record.actualLevelNumber, record.lastLevelIndex));
            Assert.Equal(totals.GetProperty("cash").GetInt32(), record.cash);
            Assert.Equal(races[^1].GetProperty("cash").GetInt32(), record.cash);
            foreach (var (kind, level) in record.upgradeLevels)
                Assert.Equal(level, totals.GetProperty("upgrades").GetProperty(kind.ToString()).GetInt32());
            Assert.False(record.newGame);
            Assert.True(record.hadFlipTutorial, "the flip lesson of the first flights was followed to its end");

            var next = Run(data, "--session", "1");
            Assert.Equal((Next(scenes[2]), 4), (next[0].GetProperty("scene").GetInt32(), next[0].GetProperty("levelNumber").GetInt32()));
            Assert.Equal(5, SavedRecord(data).actualLevelNumber);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The reward a race line reports is what the win screen paid: the multiplied level reward. On Red
    /// Rock Gorge the last pickup before the line reaches the counter after the finish; its cash is
    /// the pickup's, not the reward's.
    /// </summary>
    [Fact]
    public void The_reward_reported_is_the_one_paid_not_the_pickups_landing_after_the_finish()
    {
        var data = Path.Combine(Path.GetTempPath(), "lumentide-reward-" + Guid.NewGuid().ToString("N"));
        try
        {
            var config = new GameConfig();
            var race = Run(data, "--session", "1", "--level", "5")[0];
            Assert.Equal("win", race.GetProperty("outcome").GetString());
            Assert.Equal(1, race.GetProperty("levelNumber").GetInt32());
            // Level 1, and the autopilot takes the x3 offer.
            Assert.Equal(3 * config.levelReward, race.GetProperty("reward").GetInt32());
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_race_lost_on_purpose_shows_the_lose_screen_and_the_level_is_tried_again()
    {
        var data = Path.Combine(Path.GetTempPath(), "lumentide-lose-" + Guid.NewGuid().ToString("N"));
        try
        {
            var lines = Run(data, "--lose");
            Assert.Equal(new[] { "lose", "win" }, lines.SkipLast(1).Select(r => r.GetProperty("outcome").GetString()));
            Assert.Equal(lines[0].GetProperty("scene").GetInt32(), lines[1].GetProperty("scene").GetInt32());
            Assert.Equal(0, lines[0].GetProperty("reward").GetInt32());
            Assert.True(lines[0].GetProperty("loseScreenShown").GetBoolean());
            Assert.Equal(2, SavedRecord(data).actualLevelNumber);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
