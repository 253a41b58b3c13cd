using LumenTide.Core;

namespace LumenTide.Platform.UI;

/// <summary>
/// Makes its object's branch of the interface pressable: a press fires <see cref="OnPressed"/> when
/// a touch begins on the branch and ends on it again (an element of the branch being the topmost
/// thing under the finger both times). While the finger is held on it the branch shrinks a little
/// and darkens; a button that is not <see cref="Interactable"/> is drawn greyed and ignores presses.
/// The event system of the scene does the touch work. With <see cref="SettleSeconds"/> set, a touch
/// that begins in that first moment after the button comes on screen is not taken: it is most likely
/// the second tap of a double tap on a button of the screen before, landing on what took its place.
/// </summary>
public sealed class UiButton : Component
{
    /// <summary>Raised on every press, after the finger is lifted.</summary>
    public Signal OnPressed { get; } = new();

    /// <summary>The button's enabled flag: false greys it out and ignores presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The scale of the branch while held down.</summary>
    public float HeldScale { get; set; } = 0.94f;

    /// <summary>Colour multiplied into the branch while held down, and while not interactable.</summary>
    public Color HeldTint { get; set; } = new(0.85f, 0.85f, 0.85f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.9f);

    /// <summary>Real seconds after the button comes on screen before a touch that begins on it can press it.</summary>
    public float SettleSeconds { get; set; }

    private double shownAt = double.NegativeInfinity;

    /// <summary>The button has been on screen long enough for a touch beginning now to be meant for it.</summary>
    public bool HasSettled => Clock.RealTimeSinceStartupExact - shownAt >= SettleSeconds;

    /// <summary>A finger that began on the button is still down.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Presses fired so far.</summary>
    public int PressCount { get; private set; }

    /// <summary>Fires a press as if tapped (for scripted presses and tests), when interactable.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        PressCount++;
        OnPressed.Raise();
    }

    protected override void OnEnabled() => shownAt = Clock.RealTimeSinceStartupExact;

    protected override void OnDisabled() => IsHeld = false;
}
