using System.Diagnostics;

namespace LumenTide.Desktop;

/// <summary>
/// Where a window frame's time goes, averaged since the start: the game's update (and waiting for
/// the frame cap), issuing the draws on the CPU, and presenting (where a renderer finishes the
/// frame's drawing and swaps). Shown with the draw statistics and written out when the run ends.
/// </summary>
internal sealed class FrameTimes
{
    // The first frames load the level and compile code; they would hide the steady figures.
    private const int SkippedFrames = 60;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long frameStart, issueStart, presentStart;
    private long update, issue, present;
    private int seen;
    private string summary = "measuring...";
    private int summarised = -1;

    public int Frames => Math.Max(0, seen - SkippedFrames);

    public void Issuing() => issueStart = clock.ElapsedTicks;

    public void Presenting() => presentStart = clock.ElapsedTicks;

    public void Presented()
    {
        long now = clock.ElapsedTicks;
        if (seen++ >= SkippedFrames && frameStart > 0)
        {
            update += issueStart - frameStart;
            issue += presentStart - issueStart;
            present += now - presentStart;
        }
        frameStart = now;
    }

    /// <summary>The averages as text, made again at most twice a second of frames so showing it allocates next to nothing.</summary>
    public string Summary
    {
        get
        {
            int n = Frames;
            if (n == 0 || (summarised >= 0 && n - summarised < 30)) return summary;
            summarised = n;
            summary = Report();
            return summary;
        }
    }

    /// <summary>The averages as of now.</summary>
    public string Report()
    {
        int n = Frames;
        if (n == 0) return "no frames measured yet";
        double ms = 1000.0 / Stopwatch.Frequency / n;
        double total = (update + issue + present) * ms;
        return $"{1000.0 / total:F1} fps over {n} frames: update {update * ms:F2} ms, issue {issue * ms:F2} ms, present {present * ms:F2} ms";
    }
}
