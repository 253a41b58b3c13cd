using System.Runtime.CompilerServices;

namespace LumenTide.Tests;

internal static class GameLayersSetup
{
    // Engine-only tests look layers up by the game's names without touching game code first.
    [ModuleInitializer]
    internal static void Declare() => Layers.Declare();
}
