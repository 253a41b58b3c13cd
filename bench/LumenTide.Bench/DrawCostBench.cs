using LumenTide.DevTools;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.UI;

namespace LumenTide.Bench;

/// <summary>
/// The headless half of drawing the demo scene: one frame of the scene, then what the drawer
/// gathers before it talks to the GPU (the culled, sorted draw list and the interface layout).
/// The scenery as separate renderers or combined into one mesh per material; the GPU half is
/// measured in the window by the desktop's <c>--bench-draw</c>.
/// </summary>
public abstract class DrawCostScenario : IQuickScenario
{
    private readonly bool combined;
    private int items;
    private int culled;

    protected DrawCostScenario(bool combined) => this.combined = combined;

    public string Name => combined ? "DrawListCombined" : "DrawListSeparate";

    public string Description => $"demo scene frame and draw list, scenery {(combined ? "combined per material" : "as separate renderers")}: {items} meshes to draw, {culled} culled";

    public Action Setup()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Scenes.Load(DemoScene.AddTo(engine, combined));
        var list = new DrawList();
        var layout = InterfaceLayout.Of(engine);
        host.RunFrames(10);
        return () =>
        {
            host.RunFrame();
            list.Gather(engine, RenderCamera.Main!);
            layout.Refresh(engine);
            items = list.Items.Count;
            culled = list.Culled;
        };
    }
}

public sealed class DrawListSeparate : DrawCostScenario
{
    public DrawListSeparate() : base(false) { }
}

public sealed class DrawListCombined : DrawCostScenario
{
    public DrawListCombined() : base(true) { }
}
