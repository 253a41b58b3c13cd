using System.Text.Json;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Race;

public class AutopilotRaceTests
{
    /// <summary>The shipped levels can be won: the autopilot, touching the screen like a player, wins each with a flip.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autopilot_wins_every_level_with_a_flip(int level)
    {
        var data = Path.Combine(Path.GetTempPath(), "lumentide-auto-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = new GameSetup();
            var options = LaunchCommand.For(game).Parse(new[] { "--headless", "--level", level.ToString(), "--autoplay", "--seconds", "200", "--data-dir", data }, out _)!;
            var output = new StringWriter();
            using (var host = new HeadlessHost()) Assert.Equal(0, host.Run(game, options, output));
            using var report = JsonDocument.Parse(output.ToString());
            var root = report.RootElement;
            Assert.Equal(level, root.GetProperty("scene").GetInt32());
            Assert.Equal("win", root.GetProperty("outcome").GetString());
            Assert.True(root.GetProperty("fullFlips").GetInt32() >= 1);
            Assert.True(root.GetProperty("raceSeconds").GetDouble() > 10);
            Assert.Equal(0, root.GetProperty("crashes").GetInt32());
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
