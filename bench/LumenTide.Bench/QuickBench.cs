using System.Diagnostics;

namespace LumenTide.Bench;

/// <summary>A short measurement: <see cref="Setup"/> builds the scene and returns one iteration (usually one frame).</summary>
public interface IQuickScenario
{
    string Name { get; }
    string Description { get; }
    Action Setup();

    /// <summary>
    /// The most iterations one round may run; 0 when any number may. A race has an end, so a
    /// race scenario caps its rounds and sets the race up again in <see cref="BeforeRound"/>.
    /// </summary>
    int RoundLength => 0;

    /// <summary>Runs before each round (untimed) and whenever the warm-up has used up a round's length.</summary>
    void BeforeRound() { }

    /// <summary>Runs once after the warm-up, before the timed rounds: figures a scenario counts itself start here.</summary>
    void BeforeTimedRounds() { }

    /// <summary>The name of a scenario this one is compared with (the same scene without what is measured); printed as a difference and a ratio.</summary>
    string? Baseline => null;

    /// <summary>
    /// True when every timed round runs its whole <see cref="RoundLength"/>: a race's rarer
    /// moments (wrecks, pickups, a pack meeting) are then in the figures, not only its first seconds.
    /// </summary>
    bool WholeRounds => false;
}

/// <summary>
/// Short measurements that print their figures at once: cost and managed bytes allocated per
/// iteration. Every <see cref="IQuickScenario"/> class in this project is found and can be run.
/// </summary>
public static class QuickBench
{
    /// <summary>
    /// How long a scenario runs before it is timed. The runtime recompiles hot methods with full
    /// optimisation a while after their first calls, in the background; a fixed count of warm-up
    /// iterations ends long before that on a cheap scenario run alone, so the warm-up is by time.
    /// </summary>
    public static TimeSpan WarmupTime { get; set; } = TimeSpan.FromSeconds(2.5);

    /// <summary>The timed rounds of a scenario; the figure printed is their median.</summary>
    public const int Rounds = 5;

    /// <summary>The length of one timed round.</summary>
    public static TimeSpan RoundTime { get; set; } = TimeSpan.FromSeconds(0.3);

    public static IReadOnlyList<IQuickScenario> Scenarios { get; } = typeof(QuickBench).Assembly.GetTypes()
        .Where(t => typeof(IQuickScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IQuickScenario)Activator.CreateInstance(t)!)
        .OrderBy(s => s.Name)
        .ToList();

    public static int Run(string which, TextWriter output)
    {
        // A full name runs that scenario alone; a part of one runs every scenario it names.
        var list = Scenarios.Where(s => s.Name.Equals(which, StringComparison.OrdinalIgnoreCase)).ToList();
        if (list.Count == 0) list = Scenarios.Where(s => which == "all" || s.Name.Contains(which, StringComparison.OrdinalIgnoreCase)).ToList();
        if (list.Count == 0)
        {
            output.WriteLine($"No quick benchmark matches '{which}'. Known: {string.Join(", ", Scenarios.Select(s => s.Name))}");
            return 2;
        }
        var measured = new Dictionary<string, double>();
        foreach (var s in list)
        {
            // One already measured as another's baseline is not timed (and printed) a second time.
            if (!measured.TryGetValue(s.Name, out double cost)) measured[s.Name] = cost = Measure(s, output);
            if (s.Baseline is not { } baseName) continue;
            if (!measured.TryGetValue(baseName, out double baseCost))
            {
                var baseline = Scenarios.FirstOrDefault(b => b.Name == baseName);
                if (baseline == null) continue;
                baseCost = measured[baseName] = Measure(baseline, output);
            }
            output.WriteLine($"{s.Name} against {baseName}: {cost - baseCost:F2} us more, {cost / baseCost:F2}x");
        }
        return 0;
    }

    /// <summary>
    /// Warms a scenario up for <see cref="WarmupTime"/>, then times <see cref="Rounds"/> rounds and
    /// prints the median cost per iteration and the bytes an iteration allocates.
    /// </summary>
    public static double Measure(IQuickScenario scenario, TextWriter output)
    {
        var step = scenario.Setup();
        int cap = scenario.RoundLength;
        var warm = Stopwatch.StartNew();
        for (int done = 0; warm.Elapsed < WarmupTime; done++)
        {
            if (cap > 0 && done % cap == 0) scenario.BeforeRound();
            step();
        }

        // One round's length in iterations, from a short probe, so a round needs no clock reads.
        scenario.BeforeRound();
        var probe = Stopwatch.StartNew();
        int probed = 0;
        while (probe.Elapsed < TimeSpan.FromMilliseconds(50) && (cap == 0 || probed < cap)) { step(); probed++; }
        int iterations = Math.Max(10, (int)(probed * (RoundTime.TotalMilliseconds / probe.Elapsed.TotalMilliseconds)));
        if (cap > 0) iterations = scenario.WholeRounds ? cap : Math.Min(iterations, cap);

        scenario.BeforeTimedRounds();
        var perIteration = new double[Rounds];
        long bytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            scenario.BeforeRound();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) step();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            perIteration[r] = sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
        }
        Array.Sort(perIteration);
        output.WriteLine($"{scenario.Name}: {perIteration[Rounds / 2]:F2} us per iteration (median of {Rounds} rounds, {perIteration[0]:F2} to {perIteration[^1]:F2}), " +
                         $"{(double)bytes / (iterations * Rounds):F1} managed bytes allocated per iteration ({scenario.Description})");
        return perIteration[Rounds / 2];
    }
}
