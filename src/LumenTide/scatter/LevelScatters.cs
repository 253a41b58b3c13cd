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

    /// <summary>Refreshes every scatter; false when one of them failed and was removed.</summary>
    public bool RunAll(bool full)
    {
        bool ok = true;
        for (int i = scatters.Count - 1; i >= 0; i--)
            ok &= Run(i, full);
        return ok;
    }

    /// <summary>Refreshes one scatter; a failure is reported and the scatter removed.</summary>
    public bool Run(int index, bool full)
    {
        var (data, scatter) = scatters[index];
        string name = string.IsNullOrWhiteSpace(data.name) ? $"#{index}" : data.name;
        string? problem = null;
        try
        {
            scatter.Refresh(full);
            if (scatter.TooManyPoints > 0) problem = ScatterValidation.TooMany(scatter.TooManyPoints);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = $"it failed while placing its copies ({e.GetType().Name}: {e.Message}).";
        }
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
