using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Rendering;
using LumenTide.Race;

namespace LumenTide.Bench;

/// <summary>
/// Gathering the draw list of level 1 at its start, as the window's drawer does each frame, with
/// how many of the draws are the scattered scenery's (its baked patches) and how many the rest.
/// </summary>
public sealed class LevelDrawBench : IQuickScenario
{
    private readonly DrawList list = new();
    private Engine engine = null!;
    private RenderCamera camera = null!;

    public string Name => "level-draw-list";

    public string Description
    {
        get
        {
            list.Gather(engine, camera);
            int scenery = list.Items.Count(i => i.Material.Name.StartsWith("Scenery", StringComparison.Ordinal));
            var other = string.Join(", ", list.Items.Where(i => !i.Material.Name.StartsWith("Scenery", StringComparison.Ordinal)).GroupBy(i => i.Material.Name).OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Key} {g.Count()}"));
            return $"level 1: {list.Items.Count} draws, {scenery} of them scenery, {list.Triangles} triangles; the most others: {other}";
        }
    }

    public Action Setup()
    {
        var host = new HeadlessHost();
        engine = host.Engine;
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        var scene = new LevelScene(Path.Combine(LevelFileLoader.LevelFolder, "level1.json"));
        engine.Scenes.Add("empty", e => e.CreateObject("empty"));
        engine.Scenes.Add(new SceneDefinition("level 1", scene.Build, scene.Prepare));
        engine.Scenes.Load(1);
        host.RunFrames(30);
        camera = RenderCamera.Main!;
        return () => list.Gather(engine, camera);
    }
}
