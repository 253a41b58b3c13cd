using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.UI;

namespace LumenTide.Tests.Presentation;

/// <summary>A headless host with a screen of a given size and a canvas scaled from a 1080 × 1920 reference.</summary>
internal sealed class InterfaceFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;
    public readonly EventSystem Events;

    public InterfaceFixture(int screenWidth = 1080, int screenHeight = 1920)
    {
        Engine.Screen.Width = screenWidth;
        Engine.Screen.Height = screenHeight;
        Events = Engine.CreateObject("events").Add<EventSystem>();
        var obj = Engine.CreateObject("canvas");
        obj.Add<CanvasScaler>(s => s.ReferenceResolution = new Vec2(1080, 1920));
        Canvas = obj.Add<Canvas>();
    }

    public LumenTide.Platform.Engine Engine => Host.Engine;

    /// <summary>An element placed by a point anchor, pivot, position and size (canvas units).</summary>
    public T Add<T>(string name, Vec2 anchor, Vec2 pivot, Vec2 position, Vec2 size, SceneTransform? parent = null, Action<T>? setup = null)
        where T : UiElement, new()
    {
        var obj = Engine.CreateObject(name, parent ?? Canvas.Transform);
        obj.Add<RectangleTransform>().Place(anchor, pivot, position, size);
        return obj.Add(setup);
    }

    public List<string> NamesUnder(Vec2 point)
    {
        var hits = new List<UiElement>();
        Events.ElementsUnder(point, hits);
        return hits.Select(h => h.Name).ToList();
    }

    public void Dispose() => Host.Dispose();
}
