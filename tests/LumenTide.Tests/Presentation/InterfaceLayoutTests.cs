/*
 * Checks where interface elements land on the screen, which of them a touch finds, and how much of
 * a filled image shows. Most tests build a canvas through the fixture, place elements in units of
 * a 1080 x 1920 reference, and read back pixel rectangles or hit names. The fill tests need no
 * engine and work on a bare image. The last two use a host of their own, for scene changes and for
 * a canvas standing in the world.
 */
using LumenTide.Platform.UI;

namespace LumenTide.Tests.Presentation;

public class InterfaceLayoutTests
{
    [Theory]
    [InlineData(720, 1600, 5.0 / 6.0)]   // taller than the reference: the height ratio, not the width's 2/3
    [InlineData(1080, 1920, 1.0)]
    [InlineData(1920, 1080, 0.5625)]     // a landscape screen still scales by height
    public void The_scaler_scales_by_the_screen_height_over_the_reference_height(int width, int height, double factor)
    {
        // 1600 / 1920 is 5/6 and 1080 / 1920 is 0.5625; the width plays no part in the factor.
        using var ui = new InterfaceFixture(width, height);
        Assert.Equal((float)factor, ui.Canvas.ScaleFactor, 5);
    }

    [Fact]
    public void A_reference_without_a_height_scales_by_one_and_says_so()
    {
        using var ui = new InterfaceFixture(720, 1600);
        // A zero height cannot be divided by, so the factor falls back to 1 and a log entry tells
        // why the layout looks unscaled.
        ui.Canvas.Scaler!.ReferenceResolution = new Vec2(1080, 0);
        Assert.Equal(1f, ui.Canvas.ScaleFactor);
        Assert.True(ui.Engine.Log.Contains("reference resolution"));
    }

    [Fact]
    public void A_circle_placed_in_reference_units_lands_under_the_finger_in_pixels()
    {
        // A touch at (500, 400) px on a 720 x 1600 screen divides to (600, 480) reference units.
        using var ui = new InterfaceFixture(720, 1600);
        // With the anchor at the origin and the pivot in the middle, the position is the circle's
        // centre: 600 and 480 units times 5/6 give 500 and 400 px.
        var circle = ui.Add<UiImage>("circle", Vec2.Zero, new Vec2(0.5f), new Vec2(600, 480), new Vec2(300, 300));
        var rect = circle.ScreenRect;
        Assert.Equal(500f, rect.Center.X, 3);
        Assert.Equal(400f, rect.Center.Y, 3);
        Assert.Equal(250f, rect.Width, 3);   // 2 x 150 reference units at 5/6
    }

    [Fact]
    public void Anchors_pivots_stretches_and_scales_place_elements_on_the_screen()
    {
        using var ui = new InterfaceFixture(540, 960);   // half the reference
        // Anchor and pivot are both the far corner, so the element's corner sits 20 units, or 10
        // px, in from (540, 960), at (530, 950). Taking off its size of 100 x 50 px gives (430,
        // 900).
        var corner = ui.Add<UiImage>("corner", new Vec2(1, 1), new Vec2(1, 1), new Vec2(-20, -20), new Vec2(200, 100));
        Assert.Equal(new ScreenRect(430, 900, 100, 50), corner.ScreenRect);

        var panelObj = ui.Engine.CreateObject("panel", ui.Canvas.Transform);
        panelObj.Add<RectangleTransform>().Place(new Vec2(0.5f), new Vec2(0.5f), Vec2.Zero, new Vec2(400, 200));
        panelObj.Transform.LocalScale = new Vec3(0.5f, 0.5f, 1f);
        var fill = ui.Add<UiImage>("fill", Vec2.Zero, new Vec2(0.5f), Vec2.Zero, Vec2.Zero, panelObj.Transform);
        // Stretching replaces the zero size and point anchor given above, so the element now
        // follows its parent's rectangle.
        fill.Rect.Stretch(10);
        // The panel is 400 x 200 units, halved by its scale and by the screen: 100 x 50 px about the centre;
        // the fill stretches over it less 10 units a side (2.5 px).
        var r = fill.ScreenRect;
        Assert.Equal(new Vec2(270, 480), r.Center);
        Assert.Equal(95f, r.Width, 3);
        Assert.Equal(45f, r.Height, 3);
    }

    [Fact]
    public void The_hit_list_is_topmost_first_without_hidden_or_touch_transparent_elements()
    {
        using var ui = new InterfaceFixture();
        var at = new Vec2(540, 960);
        var centre = new Vec2(0.5f);
        // Siblings added later lie above earlier ones, and children above their parent. The four
        // 900 x 900 images at the end would therefore lead the list if they were not left out,
        // each for a different reason: inactive, touch-transparent, fully faded, or in a group
        // that lets touches through.
        ui.Add<UiImage>("back", centre, centre, Vec2.Zero, new Vec2(800, 800));
        var card = ui.Add<UiImage>("card", centre, centre, Vec2.Zero, new Vec2(400, 400));
        ui.Add<UiText>("label", centre, centre, Vec2.Zero, new Vec2(300, 100), card.Transform);            // texts let touches through
        ui.Add<UiImage>("icon", centre, centre, Vec2.Zero, new Vec2(100, 100), card.Transform);
        ui.Add<UiImage>("hidden", centre, centre, Vec2.Zero, new Vec2(900, 900)).SceneObject.SetActive(false);
        ui.Add<UiImage>("glass", centre, centre, Vec2.Zero, new Vec2(900, 900), setup: i => i.TouchTransparent = true);
        var faded = ui.Add<UiImage>("faded", centre, centre, Vec2.Zero, new Vec2(900, 900));
        faded.SceneObject.Add<CanvasGroup>(g => g.Opacity = 0f);
        var passive = ui.Add<UiImage>("passive", centre, centre, Vec2.Zero, new Vec2(900, 900));
        passive.SceneObject.Add<CanvasGroup>(g => g.BlocksTouches = false);

        Assert.Equal(new[] { "icon", "card", "back" }, ui.NamesUnder(at));
        // At x 840 the point has left the card, which ends at 740, but not the back, which ends at
        // 940.
        Assert.Equal(new[] { "back" }, ui.NamesUnder(at + new Vec2(300, 0)));
        Assert.Empty(ui.NamesUnder(new Vec2(5, 5)));
    }

    [Fact]
    public void An_ellipse_is_not_hit_in_the_corners_of_its_rectangle()
    {
        using var ui = new InterfaceFixture();
        ui.Add<UiImage>("ring", Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(200, 200), setup: i => i.Shape = ImageShape.Ellipse);
        // The ring's centre is (100, 100) and its radius 100. The point (10, 10) is inside the
        // rectangle but about 127 from the centre.
        Assert.Equal(new[] { "ring" }, ui.NamesUnder(new Vec2(100, 100)));
        Assert.Empty(ui.NamesUnder(new Vec2(10, 10)));
    }

    [Theory]
    [InlineData(0.25f, false, 0f, 25f)]
    [InlineData(0.25f, true, 75f, 25f)]
    [InlineData(1.5f, false, 0f, 100f)]    // clamped to full
    [InlineData(-1f, false, 0f, 0f)]       // clamped to empty
    [InlineData(float.NaN, false, 0f, 0f)]
    public void A_horizontal_fill_shows_its_share_of_the_width(float amount, bool fromEnd, float x, float width)
    {
        // A quarter of the 100 px width is 25; filled from the end, the part starts at 100 - 25 =
        // 75. NaN counts as empty, so it never reaches the rectangle.
        var image = new UiImage { Fill = ImageFill.Horizontal, FillFromEnd = fromEnd, FillAmount = amount };
        var part = image.FilledPart(new ScreenRect(0, 10, 100, 20));
        Assert.Equal(new ScreenRect(x, 10, width, 20), part);
    }

    [Fact]
    public void A_radial_fill_sweeps_clockwise_or_back_by_its_amount()
    {
        var image = new UiImage { Fill = ImageFill.Radial, FillAmount = 0.5f };
        // The sweep is the amount times 360 degrees, and its sign carries the direction.
        Assert.Equal(180f, image.RadialSweepDegrees);
        image.FillFromEnd = true;
        Assert.Equal(-180f, image.RadialSweepDegrees);
    }

    [Fact]
    public void The_current_event_system_reports_destroyed_once_its_scene_has_gone()
    {
        using var host = new LumenTide.Platform.Hosting.HeadlessHost();
        EventSystem? first = null;
        host.Engine.Scenes.Add("level", e => first = e.CreateObject("events").Add<EventSystem>());
        host.Engine.Scenes.Add("next", _ => { });
        host.Engine.Scenes.Load(0);
        Assert.Same(first, EventSystem.Current);
        Assert.False(EventSystem.Current!.IsDestroyed);
        host.Engine.Scenes.Load(1);
        // Current is not cleared with its scene: it goes on returning the old object, so a caller
        // must check IsDestroyed and not only for null.
        Assert.Same(first, EventSystem.Current);
        Assert.True(EventSystem.Current!.IsDestroyed);
    }

    [Fact]
    public void A_world_canvas_sits_where_its_object_projects_and_shrinks_with_distance()
    {
        using var host = new LumenTide.Platform.Hosting.HeadlessHost();
        var e = host.Engine;
        e.Screen.Width = 1000;
        e.Screen.Height = 1000;
        e.CreateObject("camera").Add<LumenTide.Platform.Rendering.RenderCamera>(c => c.FieldOfView = 90f);
        var label = e.CreateObject("label");
        label.Transform.Position = new Vec3(0, 0, 10);
        label.Add<RectangleTransform>(r => r.Size = new Vec2(100, 100));
        // 100 canvas units at 0.01 make the label one scene unit wide.
        label.Add<Canvas>(c => { c.Space = CanvasSpace.World; c.WorldUnitsPerCanvasUnit = 0.01f; });
        var tag = e.CreateObject("tag", label.Transform);
        tag.Add<RectangleTransform>().Stretch();
        var image = tag.Add<UiImage>();

        // One scene unit 10 away fills a tenth of a 90-degree view: 50 px of a 1000 px screen.
        var layout = InterfaceLayout.Of(e);
        // No frame is run here, so the layout has to be refreshed by hand after each move of the
        // label.
        layout.Refresh(e);
        var rect = Assert.Single(layout.Elements).Rect;
        Assert.Equal(new Vec2(500, 500), rect.Center);
        Assert.Equal(50f, rect.Width, 3);

        // A point behind the camera can still project onto the screen, so the canvas has to be
        // dropped altogether.
        label.Transform.Position = new Vec3(0, 0, -10);   // behind the camera
        layout.Refresh(e);
        Assert.Empty(layout.Elements);
    }
}
