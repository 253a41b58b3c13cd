/*
 * Drives the static and dynamic joysticks with simulated touches and checks direction, strength,
 * centre and on-screen placement. `Rig` builds an input object, a canvas with a scaler, a display
 * with its ring and knob, both joysticks, and a controller that picks one as current. Tests move
 * the finger with `Drag` or the host and run a frame, since touches take effect only when a frame
 * runs, then read the current joystick and the display. The last tests leave the finger out and
 * call the display directly to check scaling, visibility and disabling.
 */
using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.UI;

namespace LumenTide.Tests.Input;

public class JoystickTests
{
    /// <summary>A joystick on a 1080 x 1920 screen with a reference of the same size, so R = backgroundRadius pixels.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly JoystickUI Display;
        public readonly JoystickStatic Static;
        public readonly JoystickDynamic Dynamic;
        public readonly JoystickConrtoller Controller;
        public readonly RectangleTransform Background;
        public readonly RectangleTransform Knob;

        /// <summary>
        /// The scaler's reference stays at 1080 x 1920 whatever screen size is passed in, so a
        /// different size makes pixels and canvas units differ. With the default size they are
        /// equal, and the touch tests can compare the two directly.
        /// </summary>
        public Rig(bool dynamic, int width = 1080, int height = 1920, float radius = 100f)
        {
            var e = Host.Engine;
            e.Screen.Width = width;
            e.Screen.Height = height;
            e.CreateObject("input").Add<PlayerInput>();
            var canvas = e.CreateObject("canvas");
            canvas.Add<Canvas>();
            var scaler = canvas.Add<CanvasScaler>(s => s.ReferenceResolution = new Vec2(1080, 1920));
            var obj = e.CreateObject("joystick", canvas.Transform);
            var group = obj.Add<CanvasGroup>();
            Background = e.CreateObject("bg", obj.Transform).Add<RectangleTransform>();
            Knob = e.CreateObject("knob", obj.Transform).Add<RectangleTransform>();
            Display = obj.Add<JoystickUI>(j =>
            {
                j.backgroundRadius = radius;
                j.touchIconRadius = 40f;
                j.canvasScaler = scaler;
                j.canvasGroup = group;
                j.circleBackground = Background;
                j.circleTouch = Knob;
            });
            Static = obj.Add<JoystickStatic>();
            Dynamic = obj.Add<JoystickDynamic>();
            Controller = e.CreateObject("controller").Add<JoystickConrtoller>(c =>
            {
                c.joystickStatic = Static;
                c.joystickDynamic = Dynamic;
                c.currentJoystick = dynamic ? Dynamic : Static;
            });
        }

        public Joystick Current => Controller.CurrentJoystick!;

        /// <summary>
        /// Puts the finger down at the first point, then visits each further point, with one frame
        /// per point. The finger is left down, so a test reads the state in mid-drag and must call
        /// `Host.Up` itself to see a lift. An empty path throws on `path[0]`.
        /// </summary>
        public void Drag(params (float x, float y)[] path)
        {
            Host.Down(new Vec2(path[0].x, path[0].y));
            Host.RunFrame();
            foreach (var p in path.Skip(1))
            {
                Host.MoveTo(new Vec2(p.x, p.y));
                Host.RunFrame();
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Vectors that come out of square roots are compared by distance, with a tolerance of 0.001,
    /// rather than exactly.
    /// </summary>
    private static void Close(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Inside_the_ring_both_behaviours_agree(bool dynamic)
    {
        using var rig = new Rig(dynamic);
        rig.Drag((500, 300), (530, 340));
        // The finger is (30, 40) from the centre, a length of 50: the direction is (0.6, 0.8) and
        // the strength is 50 / 100 = 0.5.
        Close(new Vec3(0.6f, 0.8f, 0f), rig.Current.NormalizedMoveDir);
        Assert.Equal(0.5f, rig.Current.MoveCoef, 4);
        Assert.Equal(new Vec2(530, 340), rig.Knob.AnchoredPosition);
        Assert.Equal(new Vec2(500, 300), rig.Background.AnchoredPosition);
        if (dynamic) Close(new Vec3(30, 40, 0), rig.Dynamic.DeltaMove);

        rig.Host.MoveTo(new Vec2(560, 380)); // exactly on the rim: the dynamic centre does not move
        rig.Host.RunFrame();
        Assert.Equal(1f, rig.Current.MoveCoef, 4);
        Close(new Vec3(500, 300, 0), rig.Current.Center);
    }

    [Fact]
    public void Beyond_the_ring_the_static_knob_stops_at_the_rim()
    {
        using var rig = new Rig(dynamic: false);
        rig.Drag((500, 300), (800, 700));
        Assert.Equal(1f, rig.Current.MoveCoef);
        // The offset (300, 400) is 500 long, so it is cut to the radius of 100 along (0.6, 0.8).
        // That puts the knob at (500 + 60, 300 + 80).
        Assert.Equal(new Vec2(560, 380), rig.Knob.AnchoredPosition);
        Close(new Vec3(500, 300, 0), rig.Current.Center);
        rig.Host.MoveTo(new Vec2(700, 620));
        rig.Host.RunFrame();
        // The centre has stayed at (500, 300), so a finger moving back to (700, 620) still points
        // up and right. The dynamic joystick answers the same move with a direction to the left.
        Assert.True(rig.Current.NormalizedMoveDir.X > 0f && rig.Current.NormalizedMoveDir.Y > 0f);
    }

    [Fact]
    public void Beyond_the_ring_the_dynamic_centre_is_dragged_after_the_finger()
    {
        using var rig = new Rig(dynamic: true);
        rig.Drag((500, 300), (800, 700));
        // The centre is pulled along until the finger is exactly one radius away: (800, 700) less
        // (60, 80). It has then travelled (240, 320) from the touch-down point.
        Close(new Vec3(740, 620, 0), rig.Current.Center);
        Close(new Vec3(60, 80, 0), rig.Dynamic.DeltaMove);
        Assert.Equal(1f, rig.Current.MoveCoef);
        Assert.Equal(new Vec2(800, 700), rig.Knob.AnchoredPosition);
        Close(new Vec3(240, 320, 0), rig.Current.CenterDeltaMoveScaled);

        rig.Host.MoveTo(new Vec2(700, 620));
        rig.Host.RunFrame();
        // Measured from the dragged centre at (740, 620), the finger is at (-40, 0). That lies
        // inside the ring, so the centre stays put and a small move back is enough to reverse the
        // direction.
        Close(new Vec3(-1, 0, 0), rig.Current.NormalizedMoveDir);

        rig.Host.Up();
        rig.Host.RunFrame();
        Assert.Equal(Vec3.Zero, rig.Current.NormalizedMoveDir);
        Assert.False(rig.Display.IsVisible);
        Close(new Vec3(-40, 0, 0), rig.Dynamic.DeltaMove); // kept after the lift
    }

    [Fact]
    public void On_the_centre_or_without_a_move_the_output_is_zero_and_a_touch_shows_the_display()
    {
        using var rig = new Rig(dynamic: true);
        // A path of one point is a touch with no move, so the finger rests on the centre. The zero
        // offset must give a zero direction and not a division by zero.
        rig.Drag((500, 300));
        Assert.True(rig.Display.IsVisible);
        Assert.Equal(Vec3.Zero, rig.Current.NormalizedMoveDir);
        rig.Host.Up();
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Current.MoveCoef);
        Assert.False(rig.Display.IsVisible);
    }

    [Fact]
    public void A_fixed_centre_ignores_the_touch_down_point()
    {
        using var rig = new Rig(dynamic: false);
        rig.Static.updateCenterOnTouchBegan = false;
        rig.Static.SetCenter(new Vec2(100, 100));
        rig.Drag((500, 300), (510, 300));
        Close(new Vec3(100, 100, 0), rig.Current.Center);
        // From the fixed centre the finger is (410, 200) away, far beyond the radius, so the
        // strength is full. Measured from the touch-down point it would be only 10 / 100.
        Assert.Equal(1f, rig.Current.MoveCoef);
    }

    [Fact]
    public void Enabling_twice_keeps_one_set_of_listeners_and_changing_to_none_logs_and_clears()
    {
        using var rig = new Rig(dynamic: true);
        // Taken once the rig is up, with the dynamic joystick already listening, so a second
        // enable that added its listeners again would raise the count.
        int before = PlayerInput.OnTouchMoved.ListenerCount;
        rig.Dynamic.EnableJoystickInput(true);
        Assert.Equal(before, PlayerInput.OnTouchMoved.ListenerCount);

        rig.Controller.ChangeJoystickBehaviour(JoystickTypes.Static, true);
        Assert.Same(rig.Static, rig.Controller.CurrentJoystick);
        Assert.False(rig.Dynamic.isEnabled);
        // `None` has no joystick behind it: the current one becomes null, the type still reads
        // `None`, and the request is logged instead of throwing.
        rig.Controller.ChangeJoystickBehaviour(JoystickTypes.None, true);
        Assert.Null(rig.Controller.CurrentJoystick);
        Assert.Equal(JoystickTypes.None, rig.Controller.CurrentJoystickType);
        Assert.True(rig.Host.Engine.Log.Contains("There is no such joystick behaviours to enable!"));
    }

    /// <summary>
    /// In the first case the ratio is 1600 / 1920 = 5/6. The radius of 150 becomes 125 pixels, and
    /// the screen point (500, 400) becomes (600, 480) in canvas units. The width ratio, 720 / 1080,
    /// would give 100 pixels, so the case tells the two apart. In the second case the ratio is 1.
    /// </summary>
    [Theory]
    [InlineData(720, 1600, 150f, 125f, 600f, 480f)]
    [InlineData(1080, 1920, 150f, 150f, 500f, 400f)]
    public void The_display_scales_by_the_screen_height_ratio(int w, int h, float radius, float pixels, float refX, float refY)
    {
        using var rig = new Rig(dynamic: false, w, h, radius);
        Assert.Equal(pixels, rig.Display.JoystickScaledBackgroundRadius, 3);
        Assert.Equal(pixels, rig.Display.JoystickSize, 3);
        rig.Display.UpdatePositions(new Vec2(500, 400), new Vec3(500, 400, 0));
        Assert.Equal(refX, rig.Background.AnchoredPosition.X, 2);
        Assert.Equal(refY, rig.Background.AnchoredPosition.Y, 2);
        // The ring's size stays in canvas units, twice the unscaled radius, because the canvas
        // applies the ratio itself. Scaling it here as well would count the ratio twice.
        Assert.Equal(new Vec2(2 * radius, 2 * radius), rig.Background.Size);
    }

    [Fact]
    public void The_display_follows_a_window_that_changes_size()
    {
        using var rig = new Rig(dynamic: false, 720, 1600, 150f);
        rig.Host.Engine.Screen.Width = 1080;
        rig.Host.Engine.Screen.Height = 1920; // full screen
        // The rig was built at 1600 high, where the radius is 125 pixels. Reading 150 now shows
        // that the ratio follows the current screen and is not kept from start-up.
        Assert.Equal(150f, rig.Display.JoystickScaledBackgroundRadius, 3);
        rig.Display.UpdatePositions(new Vec2(500, 400), new Vec3(500, 400, 0));
        Assert.Equal(new Vec2(500, 400), rig.Background.AnchoredPosition);
    }

    [Fact]
    public void Ignored_visibility_freezes_the_opacity_and_a_disabled_display_places_nothing()
    {
        using var rig = new Rig(dynamic: false);
        var group = rig.Display.SceneObject.Get<CanvasGroup>()!;
        rig.Display.HideAndIngoreVisibility(true);
        rig.Display.IsVisible = true;
        Assert.True(rig.Display.IsVisible);
        // The flag and the opacity part ways here: `IsVisible` takes the new value while the
        // canvas group stays at the opacity it was frozen at.
        Assert.Equal(0f, group.Opacity);

        // A marker position that no update would produce, so any write by the disabled display
        // would show.
        rig.Background.AnchoredPosition = new Vec2(1, 1);
        rig.Display.IsEnabled = false;
        rig.Display.UpdatePositions(new Vec2(300, 300), Vec3.Zero);
        Assert.Equal(new Vec2(1, 1), rig.Background.AnchoredPosition);
    }
}
