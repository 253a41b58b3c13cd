using System.Diagnostics;

namespace LumenTide.Tests.Race;

/// <summary>
/// Every shipped level raced by the autopilot, each in a headless game process of its own and all
/// at once: a race holds the game's run-wide state, so two cannot share a process, but separate
/// processes share nothing. The races start when the first report is asked for.
/// </summary>
public static class LevelRaces
{
    /// <summary>The level files in build order; file i is scene i + 1.</summary>
    public static IReadOnlyList<string> Files { get; } = GameSetup.LevelFiles().Select(Path.GetFileName).ToList()!;

    /// <summary>The second half of the cycle: the levels that must need flips and landing boosts to win.</summary>
    public static IReadOnlyList<string> LaterFiles => Files.Skip(Files.Count / 2).ToList();

    // Both kinds of race start together on first use: every level as the autopilot races it, and the
    // later levels once more without a flip.
    private static readonly Lazy<Dictionary<(string, bool), Task<string>>> races = new(() =>
        Files.Select((file, i) => (file, scene: i + 1, flips: true))
            .Concat(LaterFiles.Select(file => (file, scene: Files.ToList().IndexOf(file) + 1, flips: false)))
            .ToDictionary(r => (r.file, r.flips), r => Race(r.scene, r.flips)));

    /// <summary>The last line the game printed for the race of <paramref name="file"/>.</summary>
    public static string Report(string file, bool flips = true) => races.Value[(file, flips)].GetAwaiter().GetResult();

    private static Task<string> Race(int scene, bool flips) => Task.Run(() =>
    {
        // The window's project sits beside the game's, built with the same configuration.
        string game = Path.Combine(AppContext.BaseDirectory.Replace(
            Path.Combine("tests", "LumenTide.Tests"), Path.Combine("src", "LumenTide.Desktop")), "LumenTide.Desktop.dll");
        string data = Path.Combine(Path.GetTempPath(), "lumentide-race-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { game, "--headless", "--level", scene.ToString(), "--autoplay", "--seconds", "200", "--data-dir", data })
            start.ArgumentList.Add(arg);
        if (!flips) start.ArgumentList.Add("--no-flips");
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(180_000))
            {
                process.Kill(entireProcessTree: true);
                return "the race did not end within three minutes";
            }
            string last = output.Result.Trim().Split('\n')[^1];
            return process.ExitCode == 0 ? last : $"exit code {process.ExitCode}: {last} {errors.Result}";
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    });
}
