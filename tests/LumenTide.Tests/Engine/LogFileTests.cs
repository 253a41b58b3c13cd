/*
 * Opens a log on the same path for three runs in a temporary folder, which Dispose deletes, to
 * check which texts are kept.
 */
using LumenTide.Platform;

namespace LumenTide.Tests.Engine;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lumentide-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EachRunKeepsThePreviousRunsLogAndOnlyThat()
    {
        string path = Path.Combine(folder, "lumentide.log");
        foreach (string run in new[] { "first run", "second run", "third run" })
        {
            using var log = new EngineLog();
            log.OpenFile(path);
            log.Info(run);
        }

        Assert.Equal("third run", File.ReadAllText(path).Trim());
        Assert.Equal("second run", File.ReadAllText(path + EngineLog.PreviousRunSuffix).Trim());
        // Two files in all: the third run must replace the first run's text, not add another file.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }
}
