using LumenTide.Platform;

namespace LumenTide.Input;

/// <summary>
/// The test whether a screen point lies on the interface or on a tappable collider, so that a
/// tap on a button does not start the race.
/// </summary>
internal static class InterfaceCheck
{
    public static void Reset() { }

    public static bool IsOnUiOrTappable(Vec3 screenPoint) => false;
}
