using LumenTide.Platform;
using LumenTide.Race;

namespace LumenTide.Scatter.Editor;

/// <summary>
/// Keeps levels' scenery placements beside their level files (<c>--place-scenery</c>): each level
/// is loaded as a race loads it, its scenery placed afresh, and the placement written beside the
/// level file that was loaded and beside the checkout's copy of it, so the next build ships it.
/// </summary>
public static class PlacementKeeping
{
    /// <summary>Keeps the placement of every level (or of level <paramref name="only"/>); false when one of them could not be kept.</summary>
    public static bool KeepAll(Engine engine, IReadOnlyDictionary<int, LevelScene> levels, int? only)
    {
        engine.GetService(static _ => new LevelScatters.PlaceAfresh());
        // The levels are loaded without the loading scene, so the race state and its tuning come first,
        // as that scene makes them: a level's screens read the tuning as they are built.
        if (GameManager.Registered?.gameConfig == null)
            engine.CreateObject("GameManager").Add<GameManager>(g => g.gameConfig = new GameConfig());
        var all = levels.OrderBy(l => l.Key).ToList();
        if (only == null && File.Exists(DevTools.DemoScene.LevelFile))
        {
            // The demo's level too, as a scene of its own after the others.
            var demo = new LevelScene(DevTools.DemoScene.LevelFile);
            engine.Scenes.Add(new SceneDefinition(DevTools.DemoScene.SceneName, demo.Build, demo.Prepare));
            all.Add(new(engine.Scenes.Count - 1, demo));
        }
        bool allKept = true;
        foreach (var (index, scene) in all)
        {
            if (only is int n && n != index) continue;
            if (!engine.Scenes.Load(index) || engine.Scenes.ActiveIndex != index || scene.Scatters == null)
            {
                engine.Log.Error($"Level scene {index} ({scene.FilePath}) did not load; its scenery placement is not kept.");
                allKept = false;
                continue;
            }
            allKept &= Keep(engine, scene.Scatters, scene.FilePath);
        }
        return allKept;
    }

    /// <summary>Writes the placement of <paramref name="scatters"/>, placed from <paramref name="levelPath"/>, beside that file and the checkout's copy.</summary>
    public static bool Keep(Engine engine, LevelScatters scatters, string levelPath) =>
        Keep(engine, scatters, levelPath, LevelFileWriter.Target(levelPath));

    /// <summary>As <see cref="Keep(Engine, LevelScatters, string)"/>, with the checkout's copy at <paramref name="checkoutPath"/>.</summary>
    public static bool Keep(Engine engine, LevelScatters scatters, string levelPath, string checkoutPath)
    {
        // A checkout copy edited since the build copied it is another level: this placement beside it
        // would be refused as out of date by every race.
        bool checkoutDiffers = checkoutPath != levelPath && !IsFileOf(checkoutPath, scatters.LevelDigest);
        var targets = checkoutDiffers ? new[] { levelPath } : new[] { levelPath, checkoutPath }.Distinct().ToArray();
        try
        {
            foreach (var target in targets) scatters.WritePlacement(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The scenery placement of {levelPath} could not be written: {e.Message}");
            return false;
        }
        string written = ScatterPlacementFile.PathFor(targets[^1]);
        engine.Log.Info($"Kept the scenery placement of {System.IO.Path.GetFileName(levelPath)} ({scatters.Scatters.Count} scatters, {scatters.PlacedCopies} copies) in {written}, {new FileInfo(written).Length / 1024} KB.");
        if (!checkoutDiffers) return true;
        engine.Log.Error($"{checkoutPath} differs from the build's copy of it that was placed ({levelPath}), so no placement is kept beside it: build again (dotnet run builds first), then keep the placement.");
        return false;
    }

    private static bool IsFileOf(string path, byte[] digest)
    {
        try
        {
            return ScatterPlacementFile.DigestOf(File.ReadAllBytes(path)).AsSpan().SequenceEqual(digest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
