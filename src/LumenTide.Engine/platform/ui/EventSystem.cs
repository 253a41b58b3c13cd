using LumenTide.Core;
using LumenTide.Platform.Input;

namespace LumenTide.Platform.UI;

/// <summary>
/// The scene's touch handling for the interface: it answers which elements lie under a screen
/// point and turns touches into button presses. One per scene; the newest one created is
/// <see cref="Current"/>, which keeps answering <see cref="Component.IsDestroyed"/> true once its
/// scene has gone, until another scene brings its own.
/// </summary>
public sealed class EventSystem : Component
{
    private const int MaxFingers = 10;

    private static EventSystem? current;
    private readonly UiButton?[] pressedBy = new UiButton?[MaxFingers];
    private readonly List<UiElement> hits = new(16);

    static EventSystem() => RunState.Register(() => current = null);

    /// <summary>The scene's event system (check <see cref="Component.IsDestroyed"/>), or null before any was created.</summary>
    public static EventSystem? Current => current;

    protected override void OnCreated() => current = this;

    protected override void OnDestroyed()
    {
        for (int i = 0; i < pressedBy.Length; i++) Release(i);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (after clearing it) with every interface element under a
    /// screen point (pixels, lower-left origin), topmost first, leaving out hidden elements and
    /// those transparent to touch. The layout is taken as it stands now.
    /// </summary>
    public void ElementsUnder(Vec2 screenPoint, List<UiElement> results)
    {
        results.Clear();
        var layout = InterfaceLayout.Of(Engine);
        layout.Refresh(Engine);
        var elements = layout.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.Touchable && e.Element.Covers(e.Rect, screenPoint)) results.Add(e.Element);
        }
    }

    /// <summary>True when any touchable element lies under the screen point.</summary>
    public bool IsOverInterface(Vec2 screenPoint)
    {
        ElementsUnder(screenPoint, hits);
        return hits.Count > 0;
    }

    /// <summary>The button that a touch at the screen point would press: the one above the topmost element there.</summary>
    public UiButton? ButtonUnder(Vec2 screenPoint)
    {
        ElementsUnder(screenPoint, hits);
        return hits.Count > 0 ? ButtonOf(hits[0]) : null;
    }

    protected override void OnFrame()
    {
        var touches = Engine.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            int finger = touch.FingerId;
            if (finger < 0 || finger >= MaxFingers) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Release(finger);
                    var button = ButtonUnder(touch.Position);
                    if (button is { HasSettled: true })
                    {
                        pressedBy[finger] = button;
                        button.IsHeld = true;
                    }
                    break;
                case TouchPhase.Ended:
                    var pressed = pressedBy[finger];
                    Release(finger);
                    if (pressed != null && !pressed.IsDestroyed && ButtonUnder(touch.Position) == pressed) pressed.Press();
                    break;
                case TouchPhase.Cancelled:
                    Release(finger);
                    break;
            }
        }
    }

    private void Release(int finger)
    {
        var b = pressedBy[finger];
        if (b == null) return;
        pressedBy[finger] = null;
        b.IsHeld = false;
    }

    /// <summary>The nearest enabled, interactable button at or above an element, with no group above it switched off.</summary>
    private static UiButton? ButtonOf(UiElement element)
    {
        UiButton? found = null;
        for (var t = element.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (found == null)
            {
                var b = obj.Get<UiButton>();
                if (b != null && b.Enabled) found = b;
            }
            var group = obj.Get<CanvasGroup>();
            if (found != null && group != null && group.Enabled && !group.Interactable) return null;
        }
        return found is { Interactable: true } ? found : null;
    }
}
