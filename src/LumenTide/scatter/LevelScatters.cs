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

    /// <summary>Of those, how many copies stand: the rest fall inside exclusion shapes.</summary>
    public int ShownCopies
    {
        get
        {
            // A plain loop: the level load counts them too (see TakeKeptPlacement).
            int shown = 0;
            foreach (var (_, scatter) in scatters) shown += scatter.ShownCopies;
            return shown;
        }
    }

    public void Add(ScatterData data, ObjectScatter scatter) => scatters.Add((data, scatter));

    protected override void OnCreated()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        created = true;
        bool kept = keptPlaced != null;
        if (kept)
        {
            foreach (var scatter in keptPlaced!) scatter.HandOverFirstMeshes();
            keptPlaced = null;
        }
        else
        {
            if (pending == null) StartAll(true);
            FinishAll();
        }
        Engine.Log.Info($"Scenery of {levelFile}: {scatters.Count} scatters placed {ShownCopies} copies in {clock.Elapsed.TotalMilliseconds + keptMilliseconds:F0} ms{(kept ? ", as kept" : "")}.");
    }

    /// <summary>The digest of the level file the scatters were built from (see <see cref="ScatterPlacementFile"/>).</summary>
    public byte[] LevelDigest { get; private set; } = Array.Empty<byte>();

    // The scatters placed as kept while the level was built, whose first meshes are handed over once it exists.
    private ObjectScatter[]? keptPlaced;
    private double keptMilliseconds;

    /// <summary>
    /// Takes what was read beside the level file (see <see cref="ScatterPlacementFile.ReadAhead"/>);
    /// true when its kept placement is up to date: the scatters take it at once (it needs no
    /// ground), so their meshes merge while the rest of the level's objects are created. Otherwise
    /// one line says why, and the scenery is placed as the level loads.
    /// </summary>
    public bool TakeKeptPlacement(ScatterPlacementFile.Kept read)
    {
        LevelDigest = read.LevelDigest;
        if (Engine.FindService<PlaceAfresh>() != null) return false;
        // Plain loops here and below: the first use of a query over these tuples costs a level's
        // first load a millisecond or more of setting up its generic types.
        var names = new (string, int)[scatters.Count];
        for (int i = 0; i < names.Length; i++) names[i] = (scatters[i].Data.name ?? "", scatters[i].Scatter.items.Count);
        var entries = ScatterPlacementFile.Match(read, names, out var problem);
        if (entries == null)
        {
            Engine.Log.Warning($"The kept scenery placement {System.IO.Path.GetFileName(ScatterPlacementFile.PathFor(levelFile))} is not used: {problem}. The scenery is placed as the level loads.");
            return false;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        UseKeptPlacement(entries);
        keptMilliseconds = clock.Elapsed.TotalMilliseconds;
        return true;
    }

    private void UseKeptPlacement(ScatterPlacementFile.Entry[] entries)
    {
        keptPlaced = ScattersNow();
        for (int i = scatters.Count - 1; i >= 0; i--)
        {
            var scatter = scatters[i].Scatter;
            var entry = entries[i];
            scatter.bakeInBackground = true;
            try
            {
                Settle(i, Attempt(() => scatter.UsePlacement(entry.Points, entry.Copies)));
            }
            finally
            {
                scatter.bakeInBackground = false;
            }
        }
    }

    /// <summary>While an engine holds this service, levels place their scenery as they load and pass over any kept placement.</summary>
    public sealed class PlaceAfresh;

    /// <summary>Keeps the scatters' placement beside <paramref name="levelPath"/>, for the level file they were built from.</summary>
    public void WritePlacement(string levelPath) =>
        ScatterPlacementFile.Write(ScatterPlacementFile.PathFor(levelPath), ScatterPlacementFile.Pack(LevelDigest, this));

    private bool created;

    // The refreshes under way: which began, what failed, and their spreading running in the background.
    private (bool[] Begun, string?[] Failures, Task Spreading)? pending;

    /// <summary>
    /// Starts placing while the rest of the level is still being created: the scatters' shapes and
    /// generators are readied here, and their spreading (which reads neither the ground nor the
    /// scene) runs in the background until the level's objects exist and the placing is finished.
    /// </summary>
    public void StartPlacing()
    {
        if (!created && pending == null) StartAll(true, inBackground: true);
    }

    /// <summary>
    /// Refreshes every scatter; false when one of them failed and was removed. Each scatter draws
    /// from its own generator, so their leading spreading modifiers run side by side; the rest of
    /// each refresh (physics, copies, baking) follows on this thread in the same order as before,
    /// and every scatter lays out exactly what it would alone.
    /// </summary>
    public bool RunAll(bool full)
    {
        StartAll(full);
        return FinishAll();
    }

    private void StartAll(bool full, bool inBackground = false)
    {
        FinishAll();
        var begun = new bool[scatters.Count];
        var failures = new string?[scatters.Count];
        for (int i = scatters.Count - 1; i >= 0; i--)
            failures[i] = Attempt(() => begun[i] = scatters[i].Scatter.BeginRefresh(full));
        var leading = Enumerable.Range(0, scatters.Count).Where(i => begun[i]).Select(i => scatters[i].Scatter).ToArray();
        void Spread()
        {
            if (leading.Length > 1) Parallel.ForEach(leading, s => s.RunLeadingModifiers());
            else foreach (var s in leading) s.RunLeadingModifiers();
        }
        Task spreading;
        if (inBackground) spreading = Task.Run(Spread);
        else
        {
            Spread();
            spreading = Task.CompletedTask;
        }
        pending = (begun, failures, spreading);
    }

    private bool FinishAll()
    {
        if (pending is not var (begun, failures, spreading)) return true;
        pending = null;
        spreading.Wait();
        bool ok = true;
        // Each scatter's meshes merge while the next ones are placed; all are in place on return.
        var placed = ScattersNow();
        for (int i = scatters.Count - 1; i >= 0; i--)
        {
            var scatter = scatters[i].Scatter;
            scatter.bakeInBackground = true;
            try
            {
                ok &= Settle(i, failures[i] ?? (begun[i] ? Attempt(scatter.FinishRefresh) : null));
            }
            finally
            {
                scatter.bakeInBackground = false;
            }
        }
        foreach (var scatter in placed) scatter.HandOverFirstMeshes();
        return ok;
    }

    private ObjectScatter[] ScattersNow()
    {
        var list = new ObjectScatter[scatters.Count];
        for (int i = 0; i < list.Length; i++) list[i] = scatters[i].Scatter;
        return list;
    }

    /// <summary>Refreshes one scatter; a failure is reported and the scatter removed.</summary>
    public bool Run(int index, bool full)
    {
        FinishAll();
        return Settle(index, Attempt(() => scatters[index].Scatter.Refresh(full)));
    }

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
        if (problem == null)
        {
            // Runs fine yet shows nothing: a shape with no room inside (its anchors on one line), one off
            // the land or under its exclusions, a band too narrow for its spreading. Said, so the scenery
            // does not go missing in silence.
            if (scatter.ShownCopies == 0)
                Engine.Log.Warning($"Scatter \"{name}\" in level file {levelFile} shows no copies: its spreading placed none on the ground outside its exclusions (its shape may enclose nothing, lie off the land, or be too narrow for its spreading).");
            return true;
        }
        Report(Engine.Log, levelFile, name, problem);
        scatter.SceneObject.Destroy();
        scatters.RemoveAt(index);
        return false;
    }

    /// <summary>The one log line of a scatter that cannot be used.</summary>
    public static void Report(EngineLog log, string levelFile, string scatter, string problem) =>
        log.Error($"Scatter error in level file {levelFile}, scatter \"{scatter}\": {problem} The level loads without this scatter.");
}
