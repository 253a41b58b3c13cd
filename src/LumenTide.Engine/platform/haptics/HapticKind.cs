namespace LumenTide.Platform.Haptics;

/// <summary>The kinds of haptic the platform can play. The game uses the first four.</summary>
public enum HapticKind
{
    LightImpact = 0,
    MediumImpact = 1,
    HeavyImpact = 2,
    Failure = 3,
    Success = 4,
    Warning = 5,
    Selection = 6,
}
