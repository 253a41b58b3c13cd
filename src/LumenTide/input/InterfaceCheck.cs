using LumenTide.CameraLogic;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.UI;

namespace LumenTide.Input;

/// <summary>
/// The test whether a screen point lies on a tappable collider or on an interface element, so
/// that a tap on a button does not start the race.
/// </summary>
internal static class InterfaceCheck
{
    private const float TappableRayLength = 200f;

    private static EventSystem? eventSystem;
    private static List<UiElement>? raycastResults;

    public static void Reset()
    {
        eventSystem = null;
        raycastResults = null;
    }

    public static bool IsOnUiOrTappable(Vec3 screenPoint)
    {
        var point = new Vec2(screenPoint.X, screenPoint.Y);
        // Before the level's camera rig exists there is no camera to cast from: only the interface counts.
        var camera = CameraController.mainCamera;
        if (camera != null && PhysicsWorld.RayCast(camera.ScreenPointToRay(point), TappableRayLength, PlayerInput.tappableLayerMask))
            return true;

        if (eventSystem == null || eventSystem.IsDestroyed)
        {
            // The latest event system may be the one the last scene took with it: a scene
            // without its own has none, and then no interface element counts as hit.
            eventSystem = EventSystem.Current is { IsDestroyed: false } live ? live : null;
            if (eventSystem == null) return false;
            raycastResults = new List<UiElement>();
        }
        raycastResults!.Clear();
        eventSystem.ElementsUnder(point, raycastResults);
        return raycastResults.Count > 0;
    }
}
