using System.Runtime.CompilerServices;
using LumenTide.Platform;

namespace LumenTide;

/// <summary>
/// The physics layers the game uses. The ground test looks for "Ground", taps look for "UI";
/// crashed rivals move to "IgnorePlayer" so the jet passes through their wrecks.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Ground = 3;
    public const int UI = 5;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int IgnorePlayer = 10;
    public const int Obstacle = 11;
    public const int Ragdoll = 12;

    /// <summary>Gives the engine's layers the game's names. Repeating it changes nothing.</summary>
    public static void Declare()
    {
        LayerNames.SetName(Default, "Default");
        LayerNames.SetName(IgnoreRaycast, "Ignore Raycast");
        LayerNames.SetName(Ground, "Ground");
        LayerNames.SetName(UI, "UI");
        LayerNames.SetName(Player, "Player");
        LayerNames.SetName(Enemy, "Enemy");
        LayerNames.SetName(IgnorePlayer, "IgnorePlayer");
        LayerNames.SetName(Obstacle, "Obstacle");
        LayerNames.SetName(Ragdoll, "Ragdoll");
    }

    // Named before any game code runs, so a layer looked up by name in a static field is already there.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void DeclareOnLoad() => Declare();
#pragma warning restore CA2255
}
