namespace LumenTide.DevTools;

/// <summary>
/// Notices an unattended race that goes nowhere: the jet has not moved further down the river for
/// <see cref="Limit"/> seconds of game time (pinned against something, or the race never started).
/// </summary>
public sealed class StuckWatch
{
    public const float Limit = 60f;

    // Less than this much of the level counts as standing still (a jet rocking in place).
    private const float MinGain = 0.001f;

    private float best = float.NegativeInfinity;
    private double since;

    public bool IsStuck { get; private set; }

    public void Restart()
    {
        best = float.NegativeInfinity;
        IsStuck = false;
    }

    /// <summary>Takes the jet's progress (0..1 of the level) at the game time <paramref name="now"/>.</summary>
    public void Sample(float levelPercent, double now)
    {
        if (IsStuck) return;
        if (levelPercent > best + MinGain)
        {
            best = levelPercent;
            since = now;
        }
        else if (now - since >= Limit)
        {
            IsStuck = true;
        }
    }
}
