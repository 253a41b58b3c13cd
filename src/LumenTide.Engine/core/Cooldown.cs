using LumenTide.Platform;

namespace LumenTide.Core;

/// <summary>A timer on the real-time clock, unaffected by the time scale.</summary>
public sealed class Cooldown
{
    public float time;
    public float lastTimeStamp;

    public Cooldown(float time)
    {
        this.time = time;
    }

    public float TotalTime => time;

    /// <summary>True once strictly more than <see cref="time"/> real seconds passed since the last reset.</summary>
    public bool IsElapsed => Engine.Current.Clock.RealTimeSinceStartup - lastTimeStamp > time;

    public void Reset() => lastTimeStamp = Engine.Current.Clock.RealTimeSinceStartup;
}
