using LumenTide.Platform;
using LumenTide.Race;

namespace LumenTide.Scatter.Editor;

/// <summary>Opens the editor view over a level scene that has just loaded.</summary>
public static class ScatterEditorSetup
{
    public static ScatterEditor Open(Engine engine, LevelScene scene)
    {
        // From now on levels place their scenery afresh, as edited, rather than read a kept placement.
        engine.GetService(static _ => new LevelScatters.PlaceAfresh());
        if (scene.Scatters != null) MakeCopiesObjects(scene.Scatters);
        var obj = engine.CreateObject("Scatter Editor");
        return obj.Add<ScatterEditor>(e =>
        {
            e.scatters = scene.Scatters;
            e.level = scene.Level;
            e.levelPath = scene.FilePath;
        });
    }

    /// <summary>Places the scatters again with every copy a scene object, to be dragged and drawn one by one: the layout stays the same.</summary>
    public static void MakeCopiesObjects(LevelScatters scatters)
    {
        foreach (var (_, s) in scatters.Scatters)
        {
            s.copiesAsObjects = true;
            // The editor's camera goes anywhere: every patch is merged finely at once.
            s.firstView = null;
        }
        scatters.RunAll(true);
    }
}
