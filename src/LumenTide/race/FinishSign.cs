/*
 * Samples the spline at the given percent and hangs a world-space canvas 11 units above that
 * point, with a billboard on the canvas object and the text on a child label.
 */
using LumenTide.Platform;
using LumenTide.Platform.Splines;
using LumenTide.Platform.UI;
using LumenTide.UI;

namespace LumenTide.Race;

/// <summary>A "FINISH" label hanging over the finish line, always turned to the camera.</summary>
public static class FinishSign
{
    public static void Build(Engine engine, SceneTransform parent, Spline spline, double finishPercent)
    {
        var at = spline.SampleAt(finishPercent);
        var obj = engine.CreateObject("Finish Sign", parent);
        obj.Transform.Position = at.Position + new Vec3(0f, 11f, 0f);
        obj.Add<Canvas>(c =>
        {
            c.Space = CanvasSpace.World;
            c.SortOrder = -1; // under the screens
            c.WorldUnitsPerCanvasUnit = 0.02f;
        });
        // Measured in canvas units: at 0.02 world units each, 600 by 160 gives a sign 12 wide and
        // 3.2 high.
        obj.Add<RectangleTransform>(r => r.Size = new Vec2(600f, 160f));
        obj.Add<Billboard>();
        var label = engine.CreateObject("Label", obj.Transform);
        // Takes its size from the parent rectangle, so resizing the sign needs no change here.
        label.Add<RectangleTransform>(r => r.Stretch());
        label.Add<UiText>(t =>
        {
            t.Text = "FINISH";
            t.FontSize = 130f;
            t.Color = InterfaceWidgets.Accent;
            t.OutlineWidth = 8f;
        });
    }
}
