using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Hosting;

public class LogFileTests
{
    private sealed class Failing : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("broken on purpose");
    }

    // /dev/full opens like a file and refuses every write as a full disk does.
    [Fact]
    public void A_log_on_a_full_disk_drops_its_lines_says_so_once_and_the_game_goes_on()
    {
        using var host = new HeadlessHost();
        var told = new StringWriter();
        host.Engine.Log.FailureOutput = told;
        var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
        host.Engine.Log.UseFile(new StreamWriter(full) { AutoFlush = true }, "/dev/full");
        host.Engine.CreateObject("Failing").Add<Failing>();

        // The hook guard logs each failure, and a save that fails logs from its own error handling.
        Directory.CreateDirectory(Path.Combine(host.Engine.App.DataFolder, "lumenTideLumenTide.lum"));
        var save = SaveSystem.Instance;
        host.RunFrames(3);
        save.SaveGame();
        host.Engine.SetFocus(false);

        Assert.True(host.Engine.Log.Contains("broken on purpose"));
        Assert.True(host.Engine.Log.Contains("could not be written"));
        Assert.False(File.Exists(save.savePath + SaveSystem.TempFileSuffix));
        Assert.Single(told.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("The log file /dev/full could not be written", told.ToString());
    }
}
