namespace LumenTide.Platform.UI;

/// <summary>
/// Keeps a full-screen branch's layout whole on a screen narrower than its reference shape (a tall
/// phone, a thin window). The canvas scales by the screen's height, so there the branch's reference
/// width would run off both sides; this shrinks the branch until that width fits, and widens its
/// rectangle to match, so it still covers the whole screen and its anchors still mean the screen's
/// edges. On the reference shape and wider screens it changes nothing. The joystick stays outside
/// such a branch: it follows the finger in the canvas's own units.
/// </summary>
public sealed class ReferenceWidthFit : Component
{
    private RectangleTransform? rect;
    private Canvas? canvas;

    /// <summary>The width, in canvas units, that must stay on the screen.</summary>
    public float ReferenceWidth { get; set; } = 1080f;

    protected override void OnCreated()
    {
        rect = SceneObject.Get<RectangleTransform>();
        for (var t = Transform; t != null && canvas == null; t = t.Parent) canvas = t.SceneObject.Get<Canvas>();
        Fit();
    }

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (rect == null || canvas == null || !(ReferenceWidth > 0f)) return;
        var units = canvas.SizeInUnits;
        float scale = units.X > 0f ? MathF.Min(1f, units.X / ReferenceWidth) : 1f;
        Transform.LocalScale = new Vec3(scale, scale, 1f);
        // Stretched over its parent, the branch is the parent's size plus this; at the smaller scale it spans the screen.
        rect.Size = units * (1f / scale - 1f);
    }
}
