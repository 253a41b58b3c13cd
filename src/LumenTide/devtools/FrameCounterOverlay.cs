using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.UI;

namespace LumenTide.DevTools;

/// <summary>
/// The two frame counters in the lower-left corner, over every level, for checking the frame rate
/// while playing: the average of the last few frames and the single-frame rate once a second.
/// Hidden until shown (F3 in the window); it lives for the whole run once made.
/// </summary>
public sealed class FrameCounterOverlay : Component
{
    private static FrameCounterOverlay? instance;

    static FrameCounterOverlay() => RunState.Register(() => instance = null);

    private SceneObject? panel;

    /// <summary>Shows or hides the counters, making them on first use.</summary>
    public static void Toggle(Engine engine)
    {
        if (instance is not { IsDestroyed: false })
        {
            var obj = engine.CreateObject("Frame Counters");
            instance = obj.Add<FrameCounterOverlay>();
            engine.EnsureCreated(instance);
            obj.KeepAcrossSceneLoads();
        }
        instance.Shown = !instance.Shown;
    }

    public bool Shown
    {
        get => panel?.ActiveSelf ?? false;
        set => panel?.SetActive(value);
    }

    protected override void OnCreated()
    {
        SceneObject.Add<Canvas>(c => c.SortOrder = 100);
        SceneObject.Add<CanvasScaler>(s => s.ReferenceResolution = new Vec2(1080f, 1920f));
        panel = Engine.CreateObject("Counters", Transform);
        panel.Add<RectangleTransform>(r => r.Stretch());
        var average = Counter("Average FPS", 64f);
        var single = Counter("Frame FPS", 0f);
        panel.Add<Average_FPS_Counter>(c => c._fpsText = average);
        panel.Add<Simple_FPS_Counter>(c => c._fpsText = single);
        panel.SetActive(false);
    }

    private UiText Counter(string name, float y)
    {
        var obj = Engine.CreateObject(name, panel!.Transform);
        obj.Add<RectangleTransform>(r => r.Place(Vec2.Zero, Vec2.Zero, new Vec2(24f, 24f + y), new Vec2(360f, 60f)));
        return obj.Add<UiText>(t =>
        {
            t.Text = "FPS: -";
            t.FontSize = 44f;
            t.HorizontalAlign = HorizontalAlign.Left;
            t.Color = new Color(0.7f, 1f, 0.4f);
            t.OutlineWidth = 3f;
        });
    }
}
