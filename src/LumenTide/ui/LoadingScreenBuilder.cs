using LumenTide.Platform;
using LumenTide.Platform.UI;
using static LumenTide.UI.InterfaceWidgets;

namespace LumenTide.UI;

/// <summary>What the loading scene shows for its moment on screen: the game's name over the sky.</summary>
public static class LoadingScreenBuilder
{
    public static void Build(Engine engine)
    {
        var canvasObj = engine.CreateObject("Loading Canvas");
        canvasObj.Add<Canvas>();
        canvasObj.Add<CanvasScaler>(s => s.ReferenceResolution = RaceInterfaceBuilder.ReferenceResolution);
        // The name keeps its whole width on a screen narrower than the reference, as the level screens do.
        var shown = Group(engine, canvasObj.Transform, "Screens");
        shown.Add<ReferenceWidthFit>(f => f.ReferenceWidth = RaceInterfaceBuilder.ReferenceResolution.X);
        Text(engine, shown.Transform, "Title", "LUMENTIDE", 150f, new Vec2(0.5f, 0.58f), new Vec2(1060f, 220f), Color.White);
        Text(engine, shown.Transform, "Loading", "loading...", 56f, new Vec2(0.5f, 0.5f), new Vec2(600f, 90f), Accent);
    }
}
