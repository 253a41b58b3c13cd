/*
 * Drives a button with simulated touches and counts its presses. MakeButton places a captioned
 * button at the screen centre through the fixture; a test then moves the finger and runs a frame
 * after each step, because the press is worked out per frame. The finger has to go down,
 * optionally move, and then lift or be cancelled, in that order.
 */
using LumenTide.Platform.UI;

namespace LumenTide.Tests.Presentation;

public class ButtonTests
{
    /// <summary>
    /// The 300 x 120 button covers x 390 to 690 and y 900 to 1020 of the 1080 x 1920 screen, so the
    /// first point is its centre and the second is well outside.
    /// </summary>
    private static readonly Vec2 OnButton = new(540, 960);
    private static readonly Vec2 OffButton = new(100, 100);

    private static UiButton MakeButton(InterfaceFixture ui)
    {
        var centre = new Vec2(0.5f);
        var face = ui.Add<UiImage>("button", centre, centre, Vec2.Zero, new Vec2(300, 120));
        ui.Add<UiText>("caption", centre, centre, Vec2.Zero, new Vec2(300, 120), face.Transform, t => t.Text = "GO");
        return face.SceneObject.Add<UiButton>();
    }

    [Fact]
    public void A_touch_that_begins_and_ends_on_the_button_presses_it_once_on_the_lift()
    {
        using var ui = new InterfaceFixture();
        var button = MakeButton(ui);
        int presses = 0;
        button.OnPressed.Add(() => presses++);

        ui.Host.Down(OnButton);
        ui.Host.RunFrame();
        Assert.True(button.IsHeld);
        Assert.Equal(0, presses);
        ui.Host.Up();
        ui.Host.RunFrame();
        Assert.Equal(1, presses);
        Assert.False(button.IsHeld);
    }

    [Theory]
    [InlineData("slide off")]
    [InlineData("slide on")]
    [InlineData("cancelled")]
    [InlineData("not interactable")]
    [InlineData("covered")]
    [InlineData("group not interactable")]
    public void No_press_without_a_touch_that_begins_and_ends_on_an_interactable_uncovered_button(string situation)
    {
        using var ui = new InterfaceFixture();
        var button = MakeButton(ui);
        var start = situation == "slide on" ? OffButton : OnButton;
        // Each case breaks one condition only; the others keep both ends of the touch on the
        // button.
        var end = situation == "slide off" ? OffButton : OnButton;
        if (situation == "not interactable") button.Interactable = false;
        // Added after the button, the popup lies above it and takes the touch.
        if (situation == "covered") ui.Add<UiImage>("popup", new Vec2(0.5f), new Vec2(0.5f), Vec2.Zero, new Vec2(600, 600));
        if (situation == "group not interactable") button.SceneObject.Add<CanvasGroup>(g => g.Interactable = false);

        ui.Host.Down(start);
        ui.Host.RunFrame();
        ui.Host.MoveTo(end);
        ui.Host.RunFrame();
        if (situation == "cancelled") ui.Host.Cancel();
        else ui.Host.Up();
        ui.Host.RunFrame();
        Assert.Equal(0, button.PressCount);
    }
}
