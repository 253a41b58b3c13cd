namespace LumenTide.Core;

/// <summary>
/// The handle of a timed routine of a component. The scheduler hands the routine's own record out
/// again once the routine is over, so a handle kept after that stays valid: it reads as not
/// running and stopping it does nothing, whatever runs in the record now.
/// </summary>
public readonly struct TimedRoutine
{
    private readonly RoutineRecord? record;
    private readonly int generation;

    internal TimedRoutine(RoutineRecord record)
    {
        this.record = record;
        generation = record.Generation;
    }

    /// <summary>False once the routine has finished or been stopped.</summary>
    public bool IsRunning => record != null && record.Generation == generation && record.IsRunning;

    /// <summary>The routine's record while this handle is its own, else none.</summary>
    internal RoutineRecord? Record => record != null && record.Generation == generation ? record : null;
}

/// <summary>
/// What the scheduler keeps of one running routine: a body to resume, or a single call to make
/// after one wait. Records are reused; <see cref="Generation"/> grows each time one is let go.
/// </summary>
internal sealed class RoutineRecord
{
    internal IEnumerator<Wait>? Body;
    internal Action? Call;
    internal object? Owner;
    internal Wait Current;
    internal double ResumeAt;
    internal long StartedFrame;
    internal bool IsRunning;
    internal int Generation;
}
