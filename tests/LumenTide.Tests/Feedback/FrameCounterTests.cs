/*
 * Covers the development aids: two frame rate counters, the overlay that shows them, a forward
 * mover and the debug markers. The counter tests fix the host's frame time, so the expected number
 * follows from one division, and read the result from a UiText. Component fields are set in the
 * callback passed to Add, which puts them in place before the creation hooks run. Markers are
 * captured on a recording canvas instead of being drawn.
 */
using LumenTide.DevTools;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;
using LumenTide.Platform.UI;

namespace LumenTide.Tests.Feedback;

public class FrameCounterTests
{
    [Fact]
    public void The_average_counter_writes_after_every_fifth_frame_only()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var text = host.Engine.CreateObject("Text").Add<UiText>(t => t.Text = "");
        var counter = host.Engine.CreateObject("Counter").Add<Average_FPS_Counter>(c => c._fpsText = text);

        // Four frames must leave the text empty. The fifth completes the group, and its average is
        // 1 / 0.02 = 50.
        host.RunFrames(4);
        Assert.Equal("", text.Text);
        host.RunFrame();
        Assert.Equal(("FPS: 50", 50), (text.Text, counter.GetAverageFPS()));
    }

    // The division is done in 32-bit floats with the fraction dropped: 1/30 s reads 29.
    [Theory]
    [InlineData(0.02f, "FPS: 50")]
    [InlineData(1f / 30f, "FPS: 29")]
    public void The_simple_counter_shows_one_frame_rounded_down(float frameTime, string shown)
    {
        using var host = new HeadlessHost { FrameTime = frameTime };
        var text = host.Engine.CreateObject("Text").Add<UiText>(t => t.Text = "");
        host.Engine.CreateObject("Counter").Add<Simple_FPS_Counter>(c => c._fpsText = text);
        host.RunFrame();
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void The_simple_counter_refreshes_once_per_second_of_real_time()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var text = host.Engine.CreateObject("Text").Add<UiText>(t => t.Text = "");
        host.Engine.CreateObject("Counter").Add<Simple_FPS_Counter>(c => c._fpsText = text);
        host.RunFrame();
        // Taken after the first write. An equal version later shows that the text was not written
        // again, which comparing the strings alone could not tell.
        int versions = text.Version;
        host.FrameTime = 0.025f;
        // 0.9 s stays inside the one-second interval, so the old figure remains. The next 0.2 s
        // crosses it, and the new frame time reads 1 / 0.025 = 40.
        host.RunRealSeconds(0.9f);
        Assert.Equal(("FPS: 50", versions), (text.Text, text.Version));
        host.RunRealSeconds(0.2f);
        Assert.Equal("FPS: 40", text.Text);
    }

    [Fact]
    public void The_overlay_shows_both_counters_over_every_level_until_toggled_off()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        FrameCounterOverlay.Toggle(host.Engine);
        // Long enough for both counters to have written: the average one needs five frames, and
        // the simple one has refreshed after its first second.
        host.RunRealSeconds(1.1f);
        var texts = host.Engine.FindAll<UiText>().Where(t => t.IsActiveAndEnabled).Select(t => t.Text).ToList();
        Assert.Equal(["FPS: 50", "FPS: 50"], texts);

        FrameCounterOverlay.Toggle(host.Engine);
        Assert.DoesNotContain(host.Engine.FindAll<UiText>(), t => t.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 0f)]
    public void Forward_movement_pushes_the_body_along_the_world_forward_axis_only_while_on(bool move, float expectedZ)
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Mover");
        // A quarter turn points the object's own forward along X. Movement along Z with X still at
        // 0 therefore shows that the world axis is used.
        obj.Transform.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f);
        obj.Add<PhysicsBody>(b => b.IsKinematic = true);
        obj.Add<BoxCollider>();
        obj.Add<SimpleForwardMovement>(m => m.move = move);
        host.RunRealSeconds(1f);
        Assert.Equal(expectedZ, obj.Transform.Position.Z, 0.5f);
        // The 3 is a number of decimal places, not a tolerance.
        Assert.Equal(0f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void Markers_draw_in_their_colour_in_the_marker_view()
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Marked");
        obj.Transform.Position = new Vec3(1f, 2f, 3f);
        // No colour is set here, so the red expected below is the component's default. The line
        // runs from z = 3 to 3 + 5 = 8.
        obj.Add<DebugLineForward>(l => l.lineLength = 5f);
        obj.Add<DebugPoint>(p => { p.radius = 0.25f; p.color = new Color(0f, 1f, 0f, 1f); });
        var canvas = new RecordingMarkerCanvas();
        host.Engine.DrawMarkers(canvas);

        // Markers come in the order the components were added. A sphere has just one point, so A
        // and B are both its centre.
        Assert.Equal(
            [("line", new Vec3(1f, 2f, 3f), new Vec3(1f, 2f, 8f), new Color(1f, 0f, 0f, 1f)), ("sphere", new Vec3(1f, 2f, 3f), new Vec3(1f, 2f, 3f), new Color(0f, 1f, 0f, 1f))],
            canvas.Markers.Select(m => (m.Kind, m.A, m.B, m.Color)));
        Assert.Equal(0.25f, canvas.Markers[1].Radius);
    }
}
