/*
 * Follows game events through the analytics manager to its two outputs: the recorded SDK and
 * publisher events, and the timing lines in the engine log. Run prepares a host with a recorder
 * and a level number; tests then raise the static GameManager and PlayerController signals as the
 * game would and read what came out. The last three tests leave the manager out and write to
 * AnalyticsEventFile directly, checking its line format, its recovery from a cut line and its
 * handling of failed writes.
 */
using System.Globalization;
using System.Text.Json;
using LumenTide.Analytics;
using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.Analytics;
using LumenTide.Platform.Hosting;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.Tests.Feedback;

public class AnalyticsTests
{
    /// <summary>
    /// The host is handed over undisposed, so the caller owns it and must dispose it; the tests do
    /// this with a using variable.
    /// </summary>
    private static (HeadlessHost Host, RecordingAnalytics Events) Run(int levelNumber)
    {
        var host = new HeadlessHost();
        var events = new RecordingAnalytics();
        // The recorder has to be in place before the manager is first asked for, so that the
        // manager's initialisation and events reach it.
        AnalyticsServices.Of(host.Engine).Use(events);
        SaveSystem.Instance.Data.actualLevelNumber = levelNumber;
        // Read only for its effect: the manager must exist before the game signals are raised, or
        // nothing would turn them into events.
        _ = AnalyticsManager.Instance;
        host.RunFrame();
        return (host, events);
    }

    /// <summary>
    /// Single throws when no line or more than one starts with the label, so reading a time also
    /// checks that it was logged exactly once.
    /// </summary>
    private static float Logged(EngineLog log, string label) =>
        float.Parse(log.Lines.Single(l => l.Text.StartsWith(label)).Text[label.Length..], CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(true, "progressionComplete", "levelCompleted")]
    [InlineData(false, "progressionFail", "levelFailed")]
    public void A_level_reports_its_start_and_end_named_by_the_level_number(bool won, string sdkEnd, string publisherEnd)
    {
        var (host, events) = Run(12);
        using var _ = host;
        GameManager.OnGameStarted.Raise();
        GameManager.OnGameOver.Raise(won);

        Assert.True(events.Initialized);
        // Both targets hear of each step, the SDK before the publisher, and the level's start
        // comes before its end.
        Assert.Equal(
            [("sdk", "progressionStart"), ("publisher", "levelStarted"), ("sdk", sdkEnd), ("publisher", publisherEnd)],
            events.Events.Select(e => (e.Source, e.Name)));
        Assert.All(events.Events, e => Assert.Equal("12", e.Level));
    }

    [Fact]
    public void Logged_times_count_real_seconds_through_a_slow_motion()
    {
        var (host, _) = Run(3);
        using var __ = host;
        var log = host.Engine.Log;
        GameManager.OnGameStarted.Raise();
        host.RunRealSeconds(1f);
        PlayerController.OnTakingOff.Raise();
        // Two real seconds at this scale are only 0.6 s of game time, so an air time near 2 shows
        // that the real clock was used.
        host.Engine.Clock.TimeScale = 0.3f;
        host.RunRealSeconds(2f);
        PlayerController.OnLanding.Raise();
        host.RunRealSeconds(1f);
        GameManager.OnGameOver.Raise(true);

        Assert.Equal(1f, Logged(log, "TIME BEFORE RAMP: "), 0.05f);
        Assert.Equal(2f, Logged(log, "AIR TIME: "), 0.05f);
        // The total covers the whole level: 1 s before the ramp, 2 s in the air and 1 s after
        // landing. The tolerance allows for time passing in whole frames.
        Assert.Equal(4f, Logged(log, "TOTAL LEVEL TIME: "), 0.05f);
    }

    [Fact]
    public void Take_offs_and_landings_write_their_lines_to_the_log_file_without_making_strings()
    {
        var (host, _) = Run(3);
        using var __ = host;
        var log = host.Engine.Log;
        // As the game's host runs it: lines go to the file and are not kept in memory.
        log.Capture = false;
        Directory.CreateDirectory(host.Engine.App.DataFolder);
        string path = Path.Combine(host.Engine.App.DataFolder, "jumps.log");
        log.OpenFile(path);
        GameManager.OnGameStarted.Raise();
        long allocated = 0;
        for (int jump = 0; jump < 5; jump++)
        {
            // The waits grow from 0.5 s to 1.5 s in steps of 0.25, so every jump writes a
            // different number.
            host.RunRealSeconds(0.5f + jump * 0.25f);
            // The counter is read right around each raise, which keeps whatever the simulated
            // frames allocate out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            PlayerController.OnTakingOff.Raise();
            long between = GC.GetAllocatedBytesForCurrentThread();
            host.RunRealSeconds(1.5f);
            long beforeLanding = GC.GetAllocatedBytesForCurrentThread();
            PlayerController.OnLanding.Raise();
            // The first jump is the warm-up: every line of code on the way runs once.
            if (jump > 0) allocated += between - before + GC.GetAllocatedBytesForCurrentThread() - beforeLanding;
        }
        // Closes the log file, so that its lines are complete on disk before they are read back.
        log.Dispose();

        var lines = File.ReadAllLines(path).Where(l => l.StartsWith("TIME BEFORE RAMP: ") || l.StartsWith("AIR TIME: ")).ToList();
        Assert.Equal(10, lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            string label = i % 2 == 0 ? "TIME BEFORE RAMP: " : "AIR TIME: ";
            float seconds = float.Parse(lines[i][label.Length..], CultureInfo.InvariantCulture);
            // Parsing the number and formatting it again must give the same line, so the text
            // written without strings matches the normal invariant format of a float.
            Assert.Equal(label + seconds.ToString(CultureInfo.InvariantCulture), lines[i]);
            Assert.Equal(i % 2 == 0 ? 0.5f + i / 2 * 0.25f : 1.5f, seconds, 0.05f);
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_level_lost_before_any_take_off_logs_only_its_total_time()
    {
        var (host, _) = Run(1);
        using var __ = host;
        GameManager.OnGameStarted.Raise();
        host.RunRealSeconds(0.5f);
        GameManager.OnGameOver.Raise(false);

        var lines = host.Engine.Log.Lines.Select(l => l.Text).ToList();
        // Without a take-off there is no ramp or air time to report, so those lines are left out
        // entirely and not written as zero.
        Assert.Single(lines, t => t.StartsWith("TOTAL LEVEL TIME: "));
        Assert.DoesNotContain(lines, t => t.StartsWith("TIME BEFORE RAMP: ") || t.StartsWith("AIR TIME: "));
    }

    [Fact]
    public void The_event_file_holds_one_json_object_per_event_in_order()
    {
        using var host = new HeadlessHost();
        var file = AnalyticsEventFile.InDataFolder(host.Engine);
        Directory.CreateDirectory(host.Engine.App.DataFolder);
        file.ProgressionEvent(ProgressionStatus.Start, "4");
        file.LevelStarted("4");

        // Each line is parsed by itself, so an object spread over several lines, or two on one
        // line, would throw here.
        var lines = File.ReadAllLines(file.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([("sdk", "progressionStart", "4"), ("publisher", "levelStarted", "4")],
            lines.Select(e => (e.GetProperty("source").GetString(), e.GetProperty("event").GetString(), e.GetProperty("level").GetString())));
        Assert.All(lines, e => Assert.True(e.GetProperty("realTime").GetDouble() >= 0));
    }

    [Fact]
    public void A_line_cut_short_by_an_earlier_run_is_kept_and_the_next_event_starts_a_line_of_its_own()
    {
        using var host = new HeadlessHost();
        var file = AnalyticsEventFile.InDataFolder(host.Engine);
        Directory.CreateDirectory(host.Engine.App.DataFolder);
        const string whole = """{"realTime":0.6,"source":"sdk","event":"progressionStart","level":"1"}""";
        const string cut = """{"realTime":65.5,"source":"sdk","eve""";
        // The cut text has no line break after it, as if the writing process had stopped midway.
        // Appending straight to it would spoil the new event as well.
        File.WriteAllText(file.FilePath, whole + "\n" + cut);

        file.LevelStarted("2");
        file.LevelCompleted("2");

        var lines = File.ReadAllLines(file.FilePath);
        Assert.Equal([whole, cut], lines[..2]);
        // Only the first write has to end the cut line. A blank line before the second event would
        // fail to parse here.
        Assert.Equal(["levelStarted", "levelCompleted"], lines[2..].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Fact]
    public void A_write_that_fails_drops_the_event_with_one_warning()
    {
        using var host = new HeadlessHost();
        // The data folder is a plain file, so nothing can be written under it.
        string blocker = Path.Combine(Path.GetTempPath(), "lumentide-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "");
        try
        {
            // The clock is a fixed function, so the blocked path is the only thing that can make
            // these writes fail.
            var file = new AnalyticsEventFile(Path.Combine(blocker, AnalyticsEventFile.FileName), () => 1.0, host.Engine.Log);
            file.LevelStarted("1");
            file.LevelCompleted("1");
            // Both events are counted as dropped, but only the first failure is logged, so a
            // lasting fault does not fill the log.
            Assert.Equal(2, file.Dropped);
            Assert.Equal(1, host.Engine.Log.Count(LogLevel.Warning));
        }
        finally
        {
            // Runs even when an assertion fails, so the blocking file does not stay behind in the
            // temp folder.
            File.Delete(blocker);
        }
    }
}
