using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>
/// The scatters of the loaded level with the file entries they came from. Once the level's objects
/// exist (the ground's colliders among them) it runs every scatter; one that fails is reported by
/// name and removed, so the level loads without it. The editor view reseeds and rewrites through it.
/// </summary>
public sealed class LevelScatters : Component
{
    public string levelFile = "";

    private readonly List<(ScatterData Data, ObjectScatter Scatter)> scatters = new();

    public IReadOnlyList<(ScatterData Data, ObjectScatter Scatter)> Scatters => scatters;

    /// <summary>How many placement points the scatters hold in all.</summary>
    public int PlacedCopies => scatters.Sum(s => s.Scatter.Instances.Count);

    public void Add(ScatterData data, ObjectScatter scatter) => scatters.Add((data, scatter));

    protected override void OnCreated()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        RunAll(true);
        int shown = scatters.Sum(s => s.Scatter.InstancesCache.Count(t => t.SceneObject.ActiveSelf));
        Engine.Log.Info($"Scenery of {levelFile}: {scatters.Count} scatters placed {shown} copies in {clock.Elapsed.TotalMilliseconds:F0} ms.");
    }

    /// <summary>
    /// Refreshes every scatter; false when one of them failed and was removed. Each scatter draws
    /// from its own generator, so their leading spreading modifiers run side by side; the rest of
    /// each refresh (physics, copies, baking) follows on this thread in the same order as before,
    /// and every scatter lays out exactly what it would alone.
    /// </summary>
    public bool RunAll(bool full)
    {
        var begun = new bool[scatters.Count];
        var failures = new string?[scatters.Count];
        for (int i = scatters.Count - 1; i >= 0; i--)
            failures[i] = Attempt(() => begun[i] = scatters[i].Scatter.BeginRefresh(full));
        var leading = Enumerable.Range(0, scatters.Count).Where(i => begun[i]).ToArray();
        if (leading.Length > 1) Parallel.ForEach(leading, i => scatters[i].Scatter.RunLeadingModifiers());
        else foreach (int i in leading) scatters[i].Scatter.RunLeadingModifiers();

        bool ok = true;
        for (int i = scatters.Count - 1; i >= 0; i--)
        {
            var scatter = scatters[i].Scatter;
            ok &= Settle(i, failures[i] ?? (begun[i] ? Attempt(scatter.FinishRefresh) : null));
        }
        return ok;
    }

    /// <summary>Refreshes one scatter; a failure is reported and the scatter removed.</summary>
    public bool Run(int index, bool full) => Settle(index, Attempt(() => scatters[index].Scatter.Refresh(full)));

    /// <summary>Runs part of a refresh; what went wrong, or null.</summary>
    private static string? Attempt(Action step)
    {
        try
        {
            step();
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"it failed while placing its copies ({e.GetType().Name}: {e.Message}).";
        }
    }

    /// <summary>Reports and removes the scatter at <paramref name="index"/> when its refresh failed or placed too many.</summary>
    private bool Settle(int index, string? problem)
    {
        var (data, scatter) = scatters[index];
        string name = string.IsNullOrWhiteSpace(data.name) ? $"#{index}" : data.name;
        if (problem == null && scatter.TooManyPoints > 0) problem = ScatterValidation.TooMany(scatter.TooManyPoints);
        if (problem == null) return true;
        Report(Engine.Log, levelFile, name, problem);
        scatter.SceneObject.Destroy();
        scatters.RemoveAt(index);
        return false;
    }

    /// <summary>The one log line of a scatter that cannot be used.</summary>
    public static void Report(EngineLog log, string levelFile, string scatter, string problem) =>
        log.Error($"Scatter error in level file {levelFile}, scatter \"{scatter}\": {problem} The level loads without this scatter.");
}
