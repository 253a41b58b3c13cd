using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LumenTide.Desktop;

/// <summary>
/// Where a window frame's time goes, averaged since the start: the game's update (and waiting for
/// the frame cap), issuing the draws on the CPU, and presenting (where a renderer finishes the
/// frame's drawing and swaps). Shown with the draw statistics and written out when the run ends.
/// Also the CPU time the drawing thread itself and the whole process used a frame (a software
/// renderer paints on threads of its own): on a machine busy with other work the wall-clock
/// figures swing with the load, those far less. And how many frames allocated managed memory on
/// the main thread: a steady frame allocates none, only one where something changes does.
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
    private double threadCpuAtStart = -1, threadCpu, processCpuAtStart = -1, processCpu;
    private long bytesAtLastFrame, allocatedBytes;
    private int allocatingFrames;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    private const int ProcessCpuClock = 2, ThreadCpuClock = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The calling thread's (or the process's) CPU time in milliseconds; -1 where the system does not tell it.</summary>
    private static double CpuMs(int clock)
    {
        try
        {
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    public int Frames => Math.Max(0, seen - SkippedFrames);

    public void Issuing() => issueStart = clock.ElapsedTicks;

    public void Presenting() => presentStart = clock.ElapsedTicks;

    public void Presented()
    {
        long now = clock.ElapsedTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (seen == SkippedFrames - 1)
        {
            threadCpuAtStart = CpuMs(ThreadCpuClock);
            processCpuAtStart = CpuMs(ProcessCpuClock);
        }
        if (seen++ >= SkippedFrames && frameStart > 0)
        {
            threadCpu = CpuMs(ThreadCpuClock);
            processCpu = CpuMs(ProcessCpuClock);
            update += issueStart - frameStart;
            issue += presentStart - issueStart;
            present += now - presentStart;
            if (bytes > bytesAtLastFrame)
            {
                allocatingFrames++;
                allocatedBytes += bytes - bytesAtLastFrame;
            }
        }
        frameStart = now;
        bytesAtLastFrame = bytes;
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

    /// <summary>How many of the measured frames allocated managed memory on the main thread, and how much in all.</summary>
    public string AllocationReport() =>
        Frames == 0 ? "" : $"Managed memory: {allocatingFrames} of {Frames} frames allocated on the main thread, {allocatedBytes} bytes in all";

    /// <summary>The drawing thread's own and the whole process's CPU time a frame over the measured frames, or empty where unknown.</summary>
    public string ThreadCpuReport()
    {
        int n = Frames;
        if (n == 0 || threadCpuAtStart < 0 || threadCpu < 0) return "";
        string all = processCpuAtStart >= 0 && processCpu >= 0 ? $", all threads {(processCpu - processCpuAtStart) / n:F2} ms" : "";
        return $"Main thread: {(threadCpu - threadCpuAtStart) / n:F2} ms CPU a frame{all}";
    }
}
