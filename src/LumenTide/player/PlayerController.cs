using LumenTide.Platform;

namespace LumenTide.Player;

/// <summary>The player's jet.</summary>
public sealed class PlayerController : Component
{
}
