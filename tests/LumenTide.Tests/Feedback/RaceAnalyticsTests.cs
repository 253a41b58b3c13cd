/*
 * Runs a whole autopilot race through the headless command line, then reads back the event file
 * and the log it left in the data folder.
 */
using System.Text.Json;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Feedback;

public class RaceAnalyticsTests
{
    /// <summary>A whole race from the command line leaves its events in the data folder and its times in the log.</summary>
    [Fact]
    public void A_won_race_writes_its_start_and_completion_and_logs_every_flight()
    {
        // The folder is only named here and the run has to create it, which is why the cleanup
        // first asks whether it exists.
        var data = Path.Combine(Path.GetTempPath(), "lumentide-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, HeadlessHost.RunCommandLine(new GameSetup(), ["--headless", "--level", "2", "--autoplay", "--data-dir", data], output));
            Assert.Contains("\"outcome\":\"win\"", output.ToString());

            var events = File.ReadAllLines(Path.Combine(data, "events.jsonl"))
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Select(e => (e.GetProperty("event").GetString(), e.GetProperty("level").GetString()))
                .ToList();
            // The order counts as well as the content, and the race started with --level 2 is
            // reported as level "1".
            Assert.Equal([("progressionStart", "1"), ("levelStarted", "1"), ("progressionComplete", "1"), ("levelCompleted", "1")], events);

            var log = File.ReadAllLines(Path.Combine(data, "lumentide.log"));
            Assert.Single(log, l => l.StartsWith("TOTAL LEVEL TIME: "));
            // The number of flights depends on how the autopilot drives, so the test asks for at
            // least one and for an air time to match each take-off.
            int takeOffs = log.Count(l => l.StartsWith("TIME BEFORE RAMP: "));
            Assert.True(takeOffs >= 1);
            Assert.Equal(takeOffs, log.Count(l => l.StartsWith("AIR TIME: ")));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
