using System.Text.Json;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Race;

public class AutopilotRaceTests
{
    /// <summary>
    /// The headless host's clock and scripted touches make a race repeatable: the same level run
    /// twice gives the same report in every field but the wall-clock time it took. (Runs in
    /// separate processes are compared by the CI script: the physics solver's order used to differ
    /// only from one process to the next.)
    /// </summary>
    [Fact]
    public void The_same_level_and_touches_give_the_same_report()
    {
        var first = RunLevel(1);
        var second = RunLevel(1);
        Assert.Equal(WithoutRealTime(first), WithoutRealTime(second));
        Assert.Contains("\"outcome\":\"win\"", first);
    }

    private static string WithoutRealTime(string report) =>
        System.Text.RegularExpressions.Regex.Replace(report, "\"realSeconds\":[^,}]*,?", "");

    private static string RunLevel(int level)
    {
        var data = Path.Combine(Path.GetTempPath(), "lumentide-auto-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, HeadlessHost.RunCommandLine(new GameSetup(), ["--headless", "--level", level.ToString(), "--autoplay", "--seconds", "200", "--data-dir", data], output));
            return output.ToString().Trim();
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    public static TheoryData<string> LevelFiles() => new(LevelRaces.Files);

    /// <summary>
    /// Every level in the cycle can be won: the autopilot, touching the screen like a player, wins
    /// each first of a field of rivals who all either finish or are wrecked on the way, with a flip,
    /// in 30 to 90 seconds of racing. A level that turns unwinnable, too short or too long fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_autopilot_wins_every_level_first_with_a_flip(string file)
    {
        string line = LevelRaces.Report(file);
        using var report = JsonDocument.Parse(line.StartsWith('{') ? line : throw new Xunit.Sdk.XunitException(line));
        var root = report.RootElement;
        Assert.Equal(LevelRaces.Files.ToList().IndexOf(file) + 1, root.GetProperty("scene").GetInt32());
        Assert.Equal("win", root.GetProperty("outcome").GetString());
        Assert.Equal(0, root.GetProperty("crashes").GetInt32());
        Assert.Equal(1, root.GetProperty("place").GetInt32());
        Assert.True(root.GetProperty("fullFlips").GetInt32() >= 1, line);
        Assert.InRange(root.GetProperty("raceSeconds").GetDouble(), 30.0, 90.0);
        int rivals = root.GetProperty("rivals").GetInt32();
        Assert.True(rivals >= 4, line);
        int finished = root.GetProperty("rivalsFinished").GetInt32();
        Assert.True(finished >= 1, line);
        Assert.Equal(rivals, finished + root.GetProperty("rivalsWrecked").GetInt32());
    }

    public static TheoryData<string> LaterLevelFiles() => new(LevelRaces.LaterFiles);

    /// <summary>
    /// The later half of the cycle is hard enough that the autopilot, letting go at every take-off
    /// (no flip, no landing boost), finishes behind a rival, while the same level with flips is won.
    /// </summary>
    [Theory]
    [MemberData(nameof(LaterLevelFiles))]
    public void A_later_level_is_not_won_first_without_flips(string file)
    {
        string line = LevelRaces.Report(file, flips: false);
        using var report = JsonDocument.Parse(line.StartsWith('{') ? line : throw new Xunit.Sdk.XunitException(line));
        var root = report.RootElement;
        Assert.Equal(0, root.GetProperty("fullFlips").GetInt32());
        Assert.Equal(0, root.GetProperty("landingBoosts").GetInt32());
        Assert.True(root.GetProperty("place").GetInt32() > 1, line);
    }
}
