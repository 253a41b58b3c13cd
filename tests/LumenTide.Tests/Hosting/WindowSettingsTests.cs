/*
 * Checks that window settings survive a save and a load, and that a missing, damaged or oversized
 * file leads to the defaults instead of an exception. Load reports trouble through its out
 * parameter and Save through its return value, with null meaning that nothing went wrong.
 */
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Hosting;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each row of a theory, so no case sees a
    /// settings file left by another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("lumentide-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_window_comes_back_as_it_was_left()
    {
        var none = WindowSettings.Load(folder, out string? problem);
        // A missing file is the normal first start, so it gives the defaults without a warning.
        Assert.Null(problem);
        Assert.Equal((WindowSize.Default, (int?)null, false, false), (none.Size, none.X, none.Fullscreen, none.Muted));

        var left = new WindowSettings { Size = new WindowSize(1280, 720), X = 40, Y = 30, Fullscreen = true, Muted = true };
        Assert.Null(left.Save(folder));
        var back = WindowSettings.Load(folder, out problem);
        Assert.Null(problem);
        Assert.Equal((left.Size, left.X, left.Y, true, true), (back.Size, back.X, back.Y, back.Fullscreen, back.Muted));
        // Exactly one file may remain, so a save that left a temporary file beside the settings
        // would fail here.
        Assert.Equal(new[] { WindowSettings.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ \"width\": 1280, \"hei")] // cut short by a crash
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"width\": \"wide\" }")]
    [InlineData("{ \"width\": 3, \"height\": 99999 }")] // no window can have that size
    public void A_damaged_file_gives_the_defaults_with_a_warning_and_is_written_afresh(string content)
    {
        File.WriteAllText(Path.Combine(folder, WindowSettings.FileName), content);
        var read = WindowSettings.Load(folder, out string? problem);
        Assert.Contains(WindowSettings.FileName, problem);
        Assert.Equal(WindowSize.Default, read.Size);

        // Saving what was read replaces the damaged file, so the warning does not come back at the
        // next load.
        Assert.Null(read.Save(folder));
        WindowSettings.Load(folder, out problem);
        Assert.Null(problem);
    }

    [Fact]
    public void A_file_far_larger_than_settings_take_is_not_read()
    {
        // A megabyte of nothing stands for what a damaged disk can leave: gigabytes, more than memory holds as text.
        using (var file = File.Create(Path.Combine(folder, WindowSettings.FileName))) file.SetLength(1 << 20);

        var read = WindowSettings.Load(folder, out string? problem);

        // The message has to quote the file's length, here 1048576 bytes.
        Assert.Contains($"{1 << 20} bytes", problem);
        Assert.Equal(WindowSize.Default, read.Size);
        Assert.Null(read.Save(folder));
        Assert.Equal(read.Size, WindowSettings.Load(folder, out problem).Size);
        Assert.Null(problem);
    }
}
