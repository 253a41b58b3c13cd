namespace LumenTide.Platform;

/// <summary>
/// The engine's three clocks. Game time advances by the scaled frame time and stands still at a
/// time scale of 0. Real time counts seconds since the app started and ignores the time scale.
/// Physics steps have a fixed game-time length; inside a step <see cref="DeltaTime"/> is that length.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Game seconds since the app started (scaled by the time scale).</summary>
    public double TimeExact { get; internal set; }
    public float Time => (float)TimeExact;

    /// <summary>The game-time length of the current frame, or of the current physics step inside one.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>The real length of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Seconds since the app started, unaffected by the time scale.</summary>
    public double RealTimeSinceStartupExact { get; internal set; }
    public float RealTimeSinceStartup => (float)RealTimeSinceStartupExact;

    /// <summary>Frames completed since the app started.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while the engine runs a physics step.</summary>
    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The game-time length of one physics step; 0.02 s unless set.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 1e-5f ? value : 1e-5f;
    }

    /// <summary>At most this many physics steps run in one frame, so a slow frame cannot spiral.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;
}
