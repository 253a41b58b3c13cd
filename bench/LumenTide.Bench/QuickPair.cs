using System.Diagnostics;

namespace LumenTide.Bench;

/// <summary>
/// Two quick scenarios timed against each other in one process, round for round: the rounds of the
/// two alternate (A B, then B A), so a busy minute on a shared machine falls on both alike. Prints
/// each side's median round, their ratio and the median of the ratios of the rounds taken together.
/// Only for scenarios without a round length of their own (whole races keep to --quick).
/// </summary>
public static class QuickPair
{
    public const int Rounds = 21;

    public static int Run(string nameA, string nameB, TextWriter output)
    {
        IQuickScenario? a = Find(nameA), b = Find(nameB);
        if ((a, b) is (null, _) or (_, null))
        {
            output.WriteLine($"--pair: no quick benchmark is named '{(a == null ? nameA : nameB)}'. Known: {string.Join(", ", QuickBench.Scenarios.Select(s => s.Name))}");
            return 2;
        }
        if ((a.RoundLength > 0 ? a : b.RoundLength > 0 ? b : null) is { } fixedRounds)
        {
            output.WriteLine($"--pair: {fixedRounds.Name} times rounds of a length of its own; time it alone with --quick {fixedRounds.Name}.");
            return 2;
        }

        Action stepA = a.Setup(), stepB = b.Setup();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < QuickBench.WarmupTime)
        {
            for (int i = 0; i < 100; i++) stepA();
            for (int i = 0; i < 100; i++) stepB();
        }

        int iterationsA = IterationsPerRound(stepA), iterationsB = IterationsPerRound(stepB);
        var timesA = new double[Rounds];
        var timesB = new double[Rounds];
        var ratios = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            if (r % 2 == 0)
            {
                timesA[r] = Time(stepA, iterationsA);
                timesB[r] = Time(stepB, iterationsB);
            }
            else
            {
                timesB[r] = Time(stepB, iterationsB);
                timesA[r] = Time(stepA, iterationsA);
            }
            ratios[r] = timesA[r] / timesB[r];
        }

        double medianA = Median(timesA), medianB = Median(timesB);
        output.WriteLine($"{a.Name}: {medianA:F2} us per iteration (median of {Rounds} rounds, {timesA.Min():F2} to {timesA.Max():F2})");
        output.WriteLine($"{b.Name}: {medianB:F2} us per iteration (median of {Rounds} rounds, {timesB.Min():F2} to {timesB.Max():F2})");
        output.WriteLine($"{a.Name} against {b.Name}: {medianA / medianB:F3}x by the medians, {Median(ratios):F3}x by the median of the rounds' ratios");
        return 0;
    }

    private static IQuickScenario? Find(string name) =>
        QuickBench.Scenarios.FirstOrDefault(s => s.Name.Equals(name, StringComparison.OrdinalIgnoreCase));

    private static int IterationsPerRound(Action step)
    {
        var probe = Stopwatch.StartNew();
        int probed = 0;
        while (probe.Elapsed < TimeSpan.FromMilliseconds(50)) { step(); probed++; }
        return Math.Max(10, (int)(probed * (QuickBench.RoundTime.TotalMilliseconds / probe.Elapsed.TotalMilliseconds)));
    }

    private static double Time(Action step, int iterations)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) step();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
