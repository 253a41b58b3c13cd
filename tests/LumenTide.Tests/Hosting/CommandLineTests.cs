/*
 * Tests the command lines at three depths: parsing alone, headless runs inside the test process,
 * and the built executables started as child processes. The helper of each class returns the exit
 * code with the captured output and error text, and the tests compare these. A mistake on the
 * command line or an unusable data folder ends with code 2. Tests that need files work in
 * temporary folders and delete them in a finally block, so a failed assertion leaves none behind.
 */
using System.CommandLine;
using System.Reflection;
using System.Text.Json;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>Runs the game's command line; the code is -1 when it went on to run the game.</summary>
    private static (int Code, string Output, string Error) RunCommandLine(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The callback takes the place of running the game, so no host starts, and -1 cannot be
        // confused with the 0 of help or the 2 of a mistake.
        int code = LaunchCommand.For(new GameSetup()).Run(args, _ => -1, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Several rows sit on edges. NaN compares false with any number, so a plain "less than zero"
    /// test would let it through. 65536 x 65536 is 2^32, which wraps to 0 in 32 bits, so a check on
    /// the area alone could miss it. Level 0 is refused as a value, while 99 is a proper number
    /// that fails only against the list of scenes.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "x" }, "--frames needs")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds needs")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds needs")]
    // A value that starts with "--" is the next flag: the flag before it has no value.
    [InlineData(new[] { "--screenshot", "--data-dir", "X" }, "--screenshot needs")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs")]
    [InlineData(new[] { "--level", "99" }, "--level 99: there is no such level scene; the level scenes are 1 to 10.")]
    [InlineData(new[] { "--level", "0" }, "--level needs")]
    [InlineData(new[] { "--size", "65536x65536" }, "--size needs")]
    [InlineData(new[] { "--size", "2147483647x2147483647" }, "--size needs")]
    [InlineData(new[] { "--size", "540" }, "--size needs")]
    [InlineData(new[] { "--demo", "--autoplay" }, "--demo and --autoplay cannot go together")]
    [InlineData(new[] { "--autoplay", "--session", "0" }, "--session needs")]
    [InlineData(new[] { "--session", "2" }, "add --autoplay")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--screenshot needs the window")]
    // A flag typed with one dash is a mistake, even when it begins with the letter of the help's short name.
    [InlineData(new[] { "-headless", "--level", "2", "--autoplay" }, "'-headless'")]
    [InlineData(new[] { "--headless", "-help" }, "'-help'")]
    public void A_bad_command_line_exits_2_with_what_is_wrong(string[] args, string expected)
    {
        var (code, output, error) = RunCommandLine(args);
        Assert.Equal(2, code);
        Assert.Contains(expected, error);
        // The complaint goes to the error stream alone, so a script that reads standard output
        // never takes it for a report.
        Assert.Equal("", output);
    }

    [Fact]
    public void A_forced_level_whose_file_is_refused_is_named_with_its_fault()
    {
        var folder = Directory.CreateTempSubdirectory("lumentide-forced-").FullName;
        try
        {
            string good = Path.Combine(folder, "level1.json"), cut = Path.Combine(folder, "level2.json");
            File.Copy(Path.Combine(LumenTide.Race.LevelFileLoader.LevelFolder, "level1.json"), good);
            // The first 200 characters of a real level end in the middle of the JSON, which gives
            // a file that exists and opens but cannot be parsed.
            File.WriteAllText(cut, File.ReadAllText(good)[..200]);

            // Levels count from 1 into the list. Asking for level 1 gives no problem although the
            // second file is damaged, because only the forced level's file is judged.
            Assert.Null(GameFlags.LevelProblem(1, [good, cut]));
            string? problem = GameFlags.LevelProblem(2, [good, cut]);
            Assert.StartsWith("--level 2: Level file level2.json: field ", problem);
            Assert.Contains("malformed", problem);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Help_lists_every_flag_on_standard_output()
    {
        var (code, output, error) = RunCommandLine("--help");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        // The flags are collected by reflection, so a new public static option in either class is
        // checked against the help without a change here. A public static field of another type in
        // those classes would fail the cast.
        var declared = new[] { typeof(HostFlags), typeof(GameFlags) }
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Select(f => ((Option)f.GetValue(null)!).Name)
            .ToList();
        // Guards the next assertion, which would pass without checking anything if reflection
        // found no flags.
        Assert.Contains("--level", declared);
        Assert.All(declared, name => Assert.Contains(name, output));
    }

    [Fact]
    public void A_good_command_line_is_read_whole()
    {
        var o = LaunchCommand.For(new GameSetup())
            .Parse(["--headless", "--frames", "600", "--data-dir", "/tmp/x", "--level", "3", "--autoplay", "--seconds", "90", "--size", "800x600"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless && o.Get(GameFlags.Autoplay) && !o.Get(GameFlags.Demo));
        Assert.Equal((600, "/tmp/x", 3, 90f, 800, 600), (o.Frames!.Value, o.DataDir, o.Get(GameFlags.Level)!.Value, o.Seconds!.Value, o.Width, o.Height));
    }

    /// <summary>
    /// The tighter side sets one scale for both. For 540x2000 on a 1280x1800 screen the height
    /// gives 1800 / 2000 = 0.9, hence 486x1800. For 4000x4000 the width gives 0.32, hence
    /// 1280x1280. A window that already fits is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(4000, 4000, 1280, 1280)]
    [InlineData(540, 2000, 486, 1800)]
    [InlineData(540, 960, 540, 960)]
    public void A_window_larger_than_the_screen_keeps_its_shape_and_fits(int w, int h, int fitW, int fitH) =>
        Assert.Equal(new WindowSize(fitW, fitH), new WindowSize(w, h).FitInside(new WindowSize(1280, 1800)));
}

public class HeadlessRunTests
{
    private static (int Code, string Output, string Error) RunHeadless(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = HeadlessHost.RunCommandLine(new GameSetup(), ["--headless", .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_data_folder_comes_from_the_command_line_as_a_value()
    {
        var data = Directory.CreateTempSubdirectory("lumentide-dir-").FullName;
        try
        {
            var (code, _, _) = RunHeadless("--frames", "60", "--data-dir", data);
            Assert.Equal(0, code);
            Assert.True(File.Exists(Path.Combine(data, FrameHost.LogFileName)));
            Assert.True(File.Exists(Path.Combine(data, "lumenTideLumenTide.lum")));
            // The folder must not travel through the environment variable, which belongs to the
            // whole process and would leak into later tests. The assertion also needs the variable
            // to be unset where the tests are started.
            Assert.Null(Environment.GetEnvironmentVariable(AppInfo.DataDirEnvironmentVariable));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    public static TheoryData<string> UnusableFolders() => new()
    {
        "A_FILE",              // a regular file where the folder should be
        "/dev/null/lumentide", // under a device
        "/proc/lumentide",     // a place no one can create a folder in, root included
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_one_message_and_exit_code_2(string folder)
    {
        string? file = null;
        // "A_FILE" is only a marker, replaced here by the path of a new empty file. The file
        // variable stays null for the other rows, and that decides the length check and the
        // cleanup below.
        if (folder == "A_FILE") folder = file = Path.GetTempFileName();
        try
        {
            var (code, output, error) = RunHeadless("--frames", "10", "--data-dir", folder);
            Assert.Equal(2, code);
            Assert.Contains($"The data folder {folder} cannot be used", error);
            // A single line also rules out a stack trace printed after the message.
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("", output);
            // The temporary file starts at zero bytes, so any other length would mean that the run
            // had written into a file it was given by mistake.
            if (file != null) Assert.Equal(0, new FileInfo(file).Length);
        }
        finally
        {
            if (file != null) File.Delete(file);
        }
    }

    [Fact]
    public void A_data_folder_on_a_full_disk_is_one_message_and_exit_code_2()
    {
        var data = Directory.CreateTempSubdirectory("lumentide-full-").FullName;
        try
        {
            // A small disk of its own, filled up; only root may mount one, elsewhere there is nothing to see.
            if (!Command("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", data)) return;
            try
            {
                using (var filler = File.Create(Path.Combine(data, "filler")))
                {
                    // The loop has no other end than the exception a full disk raises, so the disk
                    // has no room left for another block when the run starts.
                    try { while (true) filler.Write(new byte[4096]); }
                    catch (IOException) { }
                }

                var (code, output, error) = RunHeadless("--frames", "10", "--data-dir", data);
                Assert.Equal(2, code);
                Assert.Contains($"The data folder {data} cannot be used", error);
                Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Equal("", output);
            }
            finally
            {
                // Has to come before the outer cleanup, because a folder cannot be deleted while a
                // disk is mounted on it.
                Command("umount", data);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// True only when the program ran and returned 0. A program that is not installed raises
    /// Win32Exception and counts as a plain failure, so the caller can skip its test on such
    /// systems.
    /// </summary>
    private static bool Command(string name, params string[] args)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(name, args) { RedirectStandardError = true });
            process!.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void An_autopilot_race_that_goes_nowhere_ends_as_stuck()
    {
        var data = Directory.CreateTempSubdirectory("lumentide-stuck-").FullName;
        try
        {
            // Built by hand instead of through RunHeadless, because the test needs the host itself
            // to set BeforeFrame and to read the clock afterwards.
            var game = new GameSetup();
            var options = LaunchCommand.For(game).Parse(["--headless", "--level", "1", "--autoplay", "--data-dir", data], out _)!;
            var output = new StringWriter();
            using var host = new HeadlessHost();
            // The finger never reaches the screen, so the race never starts.
            host.BeforeFrame = () => host.Up();
            // Getting stuck is an outcome of the race and not a failure of the program, so the
            // code is 0 and only the report tells.
            Assert.Equal(0, host.Run(game, options, output, TextWriter.Null));
            using var report = JsonDocument.Parse(output.ToString());
            Assert.Equal("stuck", report.RootElement.GetProperty("outcome").GetString());
            // The lower bound shows that the watch did not give up early, and the upper one allows
            // five seconds of game time for the run to end.
            Assert.InRange(host.Engine.Clock.Time, StuckWatchLimit, StuckWatchLimit + 5f);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Taken from the game's own constant, so the expected range follows when the limit changes.
    /// </summary>
    private const float StuckWatchLimit = LumenTide.DevTools.StuckWatch.Limit;
}

/// <summary>
/// The command lines of the built executables, the game's and the benchmarks', each run as a process of its
/// own: a mistake ends it before any window opens or anything is measured.
/// </summary>
public class ExecutableCommandLineTests
{
    /// <summary>
    /// Starts an executable that must already be built, as nothing here builds it. Swapping the
    /// project part of the test's own path keeps the rest, so tests/LumenTide.Tests/bin/Release/...
    /// becomes src/LumenTide.Desktop/bin/Release/... with LumenTide.Desktop.dll at its end.
    /// </summary>
    private static (int Code, string Output, string Error) Run(string project, string[] args)
    {
        // The executables' projects sit beside this one, built with the same configuration.
        string dll = Path.Combine(AppContext.BaseDirectory.Replace(Path.Combine("tests", "LumenTide.Tests"), project),
            Path.GetFileName(project) + ".dll");
        var folder = Directory.CreateTempSubdirectory("lumentide-command-").FullName;
        // The dotnet command sets DOTNET_HOST_PATH for the processes it starts, so the child uses
        // the same installation as the test run. Without it, the dotnet found on the search path
        // is used.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder, // where the benchmark library would leave its artifacts
        };
        start.Environment[AppInfo.DataDirEnvironmentVariable] = folder; // never the player's own folder
        start.ArgumentList.Add(dll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            // Both streams are read while the child runs. If the test waited for the exit first, a
            // child that filled one of the pipes would block on its write and neither side would
            // go on.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(60_000))
            {
                // Takes the child's own child processes down too, which could otherwise outlive
                // the test. Assert.Fail then throws, and the folder is still deleted on the way
                // out.
                process.Kill(entireProcessTree: true);
                Assert.Fail($"{string.Join(' ', args)} did not end within a minute");
            }
            return (process.ExitCode, output.Result, error.Result);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The row with 90 frames is the boundary: 90 frames less 90 of warm-up leaves 0 to measure, so
    /// it is refused just like 60.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--bench-draw" }, "--bench-draw measures drawing in the window")]
    // Frames the warm-up uses up measure nothing.
    [InlineData(new[] { "--bench-draw", "--frames", "60" }, "--bench-draw --frames 60: the benchmark draws 90 frames of warm-up")]
    [InlineData(new[] { "--bench-draw", "--frames", "90" }, "--bench-draw --frames 90:")]
    [InlineData(new[] { "--frames", "2", "--screenshot", "shot" }, "--screenshot shot: the picture's format comes from the file name's ending, one of .png,")]
    [InlineData(new[] { "--frames", "2", "--screenshot", "shot.gif" }, "--screenshot shot.gif:")]
    public void A_bad_window_command_line_exits_2_with_what_is_wrong(string[] args, string expected)
    {
        var (code, output, error) = Run(Path.Combine("src", "LumenTide.Desktop"), args);
        Assert.Equal(2, code);
        Assert.Contains(expected, error);
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData(new[] { "--pair", "save-write" }, "--pair needs the names of two quick benchmarks")]
    [InlineData(new[] { "--pair", "save-write", "no-such-bench" }, "no quick benchmark is named 'no-such-bench'")]
    [InlineData(new[] { "--pair", "race-frame", "save-write" }, "race-frame times rounds of a length of its own")]
    [InlineData(new[] { "--quick", "save-write", "save-read" }, "'save-read' is one too many")]
    // The benchmark library's own mistakes: it names them and runs nothing.
    [InlineData(new[] { "--no-such-option" }, "no-such-option")]
    [InlineData(new[] { "--filter", "*NoSuchBench*" }, "returned 0 benchmarks")]
    public void A_bad_benchmark_command_line_runs_nothing_and_exits_2(string[] args, string expected)
    {
        var (code, output, error) = Run(Path.Combine("bench", "LumenTide.Bench"), args);
        Assert.Equal(2, code);
        // The message may arrive on either stream, depending on whether the benchmark library or
        // the program's own checks found the mistake, so both are searched.
        Assert.Contains(expected, output + error);
        // This text belongs to a printed timing, so its absence shows that no quick benchmark was
        // measured before the exit.
        Assert.DoesNotContain("us per iteration (median of", output);
    }

    [Fact]
    public void Quick_benchmarks_print_each_figure_once_with_its_baseline()
    {
        // The file reads: the game's (against the decoder alone), the decoder alone, and the usual read.
        var (code, output, _) = Run(Path.Combine("bench", "LumenTide.Bench"), ["--quick", "save-read-f"]);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The argument is the beginning of three names, which selects three benchmarks. The colon
        // and space after the name matter: without them "save-read-file" would also match the
        // lines of the two longer names, and Assert.Single would fail.
        foreach (var name in new[] { "save-read-file", "save-read-file-standard", "save-read-file-usual" })
            Assert.Single(lines, l => l.StartsWith(name + ": ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("save-read-file against save-read-file-standard: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_benchmark_that_does_not_build_is_a_failure()
    {
        // Away from the checkout the benchmark library finds no project to build its runner from.
        var (code, output, _) = Run(Path.Combine("bench", "LumenTide.Bench"), ["--filter", "*SaveFileBenchmark.Write*", "--job", "dry"]);
        Assert.Contains("Benchmarks with issues", output);
        // Code 1 sets a benchmark that could not run apart from a mistake in the command line,
        // which gives 2.
        Assert.Equal(1, code);
    }
}
