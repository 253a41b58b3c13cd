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
        button.Add<RectangleTransform>(r => { r.AnchorMin = Vec2.Zero; r.AnchorMax = new Vec2(0.3f, 0.2f); r.Pivot = Vec2.Zero; r.AnchoredPosition = Vec2.Zero; r.Size = Vec2.Zero; });
        button.Add<UiImage>();
        var order = new List<string>();
        PlayerInput.OnFirstTouch.Add(() => order.Add("first"));
        PlayerInput.OnTouchBegan.Add(() => order.Add("began"));

        rig.Host.Tap(new Vec2(20, 20));
        Assert.False(GameManager.GameStarted);
        Assert.Equal(new[] { "began" }, order);

        rig.Host.Tap(rig.ScreenMiddle);
        Assert.True(GameManager.GameStarted);
        Assert.Equal(new[] { "began", "first", "began" }, order);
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
