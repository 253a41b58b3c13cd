using LumenTide.Platform;
using LumenTide.Race;

namespace LumenTide.Scatter.Editor;

/// <summary>Opens the editor view over a level scene that has just loaded.</summary>
public static class ScatterEditorSetup
{
    public static ScatterEditor Open(Engine engine, LevelScene scene)
    {
        var obj = engine.CreateObject("Scatter Editor");
        return obj.Add<ScatterEditor>(e =>
        {
            e.scatters = scene.Scatters;
            e.level = scene.Level;
            e.levelPath = scene.FilePath;
        });
    }
}
