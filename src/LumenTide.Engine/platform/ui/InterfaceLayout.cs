using LumenTide.Platform.Rendering;

namespace LumenTide.Platform.UI;

/// <summary>
/// Lays out every shown element of every enabled canvas in drawing order: canvases by sort order,
/// then each canvas's hierarchy depth first (a parent before its children, siblings in order), so
/// the last element is the topmost. Hidden branches (inactive objects, disabled elements, groups
/// at opacity 0) are left out. The drawer draws this list; the event system reads it backwards.
/// The walk reuses its buffers and allocates nothing once they are large enough.
/// </summary>
public sealed class InterfaceLayout
{
    private readonly List<LaidOutElement> elements = new(128);
    private readonly List<Canvas> canvases = new(8);
    private readonly Comparison<Canvas> bySortOrder = static (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    public IReadOnlyList<LaidOutElement> Elements => elements;

    public static InterfaceLayout Of(Engine engine) => engine.GetService(static _ => new InterfaceLayout());

    /// <summary>Lays out the engine's interface as it stands now.</summary>
    public void Refresh(Engine engine)
    {
        elements.Clear();
        canvases.Clear();
        var all = ComponentRegistry<Canvas>.Of(engine).Items;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled && all[i].GetNestedCanvasParent() == null) canvases.Add(all[i]);
        // A stable order: equal sort orders keep the order the canvases were enabled in.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && bySortOrder(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        foreach (var canvas in canvases)
        {
            var node = LayoutNode.OfCanvas(canvas);
            if (!node.Visible) continue;
            Walk(canvas.Transform, node, 1f, Color.White, blocks: true, isRoot: true);
        }
    }

    private void Walk(SceneTransform t, LayoutNode parentNode, float opacity, Color tint, bool blocks, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;

        var node = parentNode;
        float extraScale = 1f;
        var components = obj.Components;
        UiElement? element = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.Enabled:
                    opacity *= group.Opacity;
                    blocks &= group.BlocksTouches;
                    break;
                case UiButton button when button.Enabled:
                    if (!button.Interactable) tint *= button.DisabledTint;
                    else if (button.IsHeld)
                    {
                        tint *= button.HeldTint;
                        extraScale = button.HeldScale;
                    }
                    break;
                case UiElement e when element == null && e.Enabled && !e.IsDestroyed:
                    element = e;
                    break;
            }
        }
        if (opacity <= 0f) return;

        if (!isRoot)
        {
            var rect = obj.Get<RectangleTransform>();
            if (rect != null) node = parentNode.Child(rect, extraScale);
        }
        if (element != null)
        {
            elements.Add(new LaidOutElement(element, node.Rect, opacity, tint, blocks && !element.TouchTransparent,
                MathF.Abs(node.PixelsPerUnit.Y)));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], node, opacity, tint, blocks, isRoot: false);
    }
}
