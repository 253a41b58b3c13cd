using System.Diagnostics;
using System.Text.Json;

namespace LumenTide.Tests.Hosting;

/// <summary>How the game and the benchmarks are handed out, read from their projects as a publish reads them.</summary>
public class PublishTests
{
    private static readonly string Checkout =
        AppContext.BaseDirectory[..AppContext.BaseDirectory.IndexOf(Path.Combine("tests", "LumenTide.Tests"), StringComparison.Ordinal)];

    // The properties a `dotnet publish -c Release` with these extra arguments gives the project.
    private static JsonElement PublishProperties(string project, params string[] extra)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Checkout,
        };
        foreach (var arg in new[] { "msbuild", project, "-p:_IsPublishing=true", "-p:Configuration=Release",
                     "-getProperty:IntermediateOutputPath", "-getProperty:PublishReadyToRunComposite" })
            start.ArgumentList.Add(arg);
        foreach (var arg in extra) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000));
        Assert.True(process.ExitCode == 0, output + error.Result);
        return JsonDocument.Parse(output).RootElement.GetProperty("Properties").Clone();
    }

    // A self-contained publish leaves one composite image and stubs that point into it; the incremental
    // ahead-of-time compile keeps images newer than their assemblies, so a shared-runtime publish from the
    // same intermediate folder shipped those stubs without the image and aborted at every start.
    [Theory]
    [InlineData("src/LumenTide.Desktop/LumenTide.Desktop.csproj")]
    [InlineData("bench/LumenTide.Bench/LumenTide.Bench.csproj")]
    public void Publishing_with_and_without_the_runtime_compiles_in_folders_of_their_own(string project)
    {
        var selfContained = PublishProperties(project);
        var shared = PublishProperties(project, "-p:SelfContained=false");
        Assert.Equal("true", selfContained.GetProperty("PublishReadyToRunComposite").GetString());
        Assert.Equal("false", shared.GetProperty("PublishReadyToRunComposite").GetString());
        Assert.NotEqual(selfContained.GetProperty("IntermediateOutputPath").GetString(), shared.GetProperty("IntermediateOutputPath").GetString());
    }
}
