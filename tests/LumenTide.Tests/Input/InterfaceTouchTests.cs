/*
 * Checks when a touch counts as the race's first touch, `PlayerInput.OnFirstTouch`, and when
 * something under the finger blocks it. Each test builds a running scene, taps a screen point
 * through the host, and reads either `GameManager.GameStarted` or the order of the static
 * `PlayerInput` events. The blockers tried are an interface image, an image in a scene with or
 * without an event system, and a collider on the UI layer. A blocked touch does not use up the
 * first touch, so a later tap elsewhere can still start the race.
 */
using LumenTide.CameraLogic;
using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.Tests.Player;

namespace LumenTide.Tests.Input;

public class InterfaceTouchTests
{
    [Fact]
    public void A_first_touch_on_a_button_does_not_start_the_race_and_the_next_one_elsewhere_does()
    {
        using var rig = new JetRig();
        var canvas = rig.Engine.FindFirst<Canvas>()!;
        var button = rig.Engine.CreateObject("Pause Button", canvas.Transform);
        // With zero size the rectangle is set by its anchors alone: 30% of the width by 20% of the
        // height, from the origin corner. The tap at (20, 20) lands inside it and the middle of
        // the screen does not.
        button.Add<RectangleTransform>(r => { r.AnchorMin = Vec2.Zero; r.AnchorMax = new Vec2(0.3f, 0.2f); r.Pivot = Vec2.Zero; r.AnchoredPosition = Vec2.Zero; r.Size = Vec2.Zero; });
        button.Add<UiImage>();
        var order = new List<string>();
        PlayerInput.OnFirstTouch.Add(() => order.Add("first"));
        PlayerInput.OnTouchBegan.Add(() => order.Add("began"));

        rig.Host.Tap(new Vec2(20, 20));
        Assert.False(GameManager.GameStarted);
        // The blocked tap still raises began; only first is held back.
        Assert.Equal(new[] { "began" }, order);

        rig.Host.Tap(rig.ScreenMiddle);
        Assert.True(GameManager.GameStarted);
        Assert.Equal(new[] { "began", "first", "began" }, order);
    }

    /// <summary>
    /// After a scene that had an event system, a scene without one has no interface to hit: a touch
    /// on its element starts the race. With its own event system the element still blocks it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_the_scene_s_own_event_system_makes_an_element_block_the_first_touch(bool ownEventSystem, bool starts)
    {
        using var host = new LumenTide.Platform.Hosting.HeadlessHost();
        void Level(LumenTide.Platform.Engine e, bool events)
        {
            var canvas = e.CreateObject("Canvas");
            canvas.Add<Canvas>();
            var panel = e.CreateObject("Panel", canvas.Transform);
            panel.Add<RectangleTransform>(r => { r.AnchorMin = Vec2.Zero; r.AnchorMax = Vec2.One; r.Size = Vec2.Zero; });
            panel.Add<UiImage>();
            if (events) e.CreateObject("Event System").Add<EventSystem>();
            e.CreateObject("Input").Add<PlayerInput>();
        }
        host.Engine.Scenes.Add("with", e => Level(e, true));
        host.Engine.Scenes.Add("next", e => Level(e, ownEventSystem));
        // Counts across both scenes, because the listener is added once, before either load. The
        // first scene must leave it at 0, so the final count belongs to the second scene alone.
        int firsts = 0;
        PlayerInput.OnFirstTouch.Add(() => firsts++);
        host.Engine.Scenes.Load(0);
        host.Tap(new Vec2(50, 50));
        Assert.Equal(0, firsts);

        host.Engine.Scenes.Load(1);
        host.Tap(new Vec2(50, 50));
        Assert.Equal(starts ? 1 : 0, firsts);
    }

    [Fact]
    public void A_first_touch_on_a_tappable_collider_in_front_of_the_camera_does_not_start_the_race()
    {
        using var rig = new JetRig();
        rig.Host.RunFrames(5);
        var camera = CameraController.mainCamera!;
        var point = new Vec2(rig.Engine.Screen.Width * 0.5f, rig.Engine.Screen.Height * 0.5f);
        var ray = camera.ScreenPointToRay(point);
        var tappable = rig.Engine.CreateObject("Gift");
        tappable.Layer = Layers.UI;
        // The sphere sits on the very ray the tap will cast, 20 units out with a radius of 2, so
        // the tap cannot miss it.
        tappable.Transform.Position = ray.GetPoint(20f);
        tappable.Add<SphereCollider>(c => c.Radius = 2f);
        rig.Host.RunFrame();

        rig.Host.Tap(point);
        Assert.False(GameManager.GameStarted);
        tappable.Layer = Layers.Default; // the same collider on another layer is not tappable
        rig.Host.RunFrame();
        rig.Host.Tap(point);
        Assert.True(GameManager.GameStarted);
    }
}
