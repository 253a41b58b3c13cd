using System.Diagnostics;

namespace LumenTide.Bench;

/// <summary>A short measurement: <see cref="Setup"/> builds the scene and returns one iteration (usually one frame).</summary>
public interface IQuickScenario
{
    string Name { get; }
    string Description { get; }
    Action Setup();
}

/// <summary>A scenario whose iterations are long (a level load, say): fewer of them are timed.</summary>
public interface IQuickIterations
{
    int Warmup { get; }
    int Iterations { get; }
}

/// <summary>
/// Short measurements that print their figures at once: cost and managed bytes allocated per
/// iteration. Every <see cref="IQuickScenario"/> class in this project is found and can be run.
/// </summary>
public static class QuickBench
{
    public static IReadOnlyList<IQuickScenario> Scenarios { get; } = typeof(QuickBench).Assembly.GetTypes()
        .Where(t => typeof(IQuickScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IQuickScenario)Activator.CreateInstance(t)!)
        .OrderBy(s => s.Name)
        .ToList();

    public static int Run(string which, TextWriter output)
    {
        var list = Scenarios.Where(s => which == "all" || s.Name.Contains(which, StringComparison.OrdinalIgnoreCase)).ToList();
        if (list.Count == 0)
        {
            output.WriteLine($"No quick benchmark matches '{which}'. Known: {string.Join(", ", Scenarios.Select(s => s.Name))}");
            return 2;
        }
        foreach (var s in list)
        {
            if (s is IQuickIterations counts) Measure(s, output, counts.Warmup, counts.Iterations);
            else Measure(s, output);
        }
        return 0;
    }

    /// <summary>Warms a scenario up, then times many iterations and counts the bytes they allocate.</summary>
    public static void Measure(IQuickScenario scenario, TextWriter output, int warmup = 300, int iterations = 2000)
    {
        var step = scenario.Setup();
        for (int i = 0; i < warmup; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) step();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{scenario.Name}: {sw.Elapsed.TotalMilliseconds * 1000.0 / iterations:F1} us per iteration, " +
                         $"{(double)bytes / iterations:F1} managed bytes allocated per iteration ({scenario.Description})");
    }
}
