namespace LumenTide.Core;

/// <summary>What a timed routine waits for before it resumes.</summary>
public enum WaitKind
{
    /// <summary>Resume at the next frame's routine pass.</summary>
    NextFrame,
    /// <summary>Resume once the given seconds of game time (scaled) have passed.</summary>
    GameSeconds,
    /// <summary>Resume once the given seconds of real time (unscaled) have passed.</summary>
    RealSeconds,
    /// <summary>Resume at the end of the frame, after drawing.</summary>
    EndOfFrame,
    /// <summary>Resume right after the next physics step and its contacts.</summary>
    PhysicsStepEnd,
    /// <summary>Resume once a condition holds; checked once per frame.</summary>
    Until,
}

/// <summary>
/// A wait instruction yielded by a timed routine. It is a value type, so a routine that loops
/// forever allocates nothing per wait.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Seconds;
    public readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null);
    public static Wait PhysicsStepEnd => new(WaitKind.PhysicsStepEnd, 0f, null);
    public static Wait GameSeconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Waits until <paramref name="condition"/> returns true. Cache the delegate in a field to keep loops allocation-free.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));
}
