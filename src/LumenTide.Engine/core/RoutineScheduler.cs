using LumenTide.Platform;

namespace LumenTide.Core;

/// <summary>
/// Runs the timed routines of every component. The frame loop calls each pass at its place:
/// physics-step-end after each physics step, the frame pass after the per-frame hooks, the
/// end-of-frame pass after drawing. A routine runs up to its first wait as soon as it starts.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameClock clock;
    private readonly List<TimedRoutine> routines = new();
    private bool needsCompaction;

    public RoutineScheduler(GameClock clock)
    {
        this.clock = clock;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (r.IsRunning) n++;
            return n;
        }
    }

    public TimedRoutine Start(object owner, IEnumerator<Wait> body)
    {
        var routine = new TimedRoutine(owner, body);
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(TimedRoutine? routine)
    {
        if (routine == null || !routine.IsRunning) return;
        routine.IsRunning = false;
        needsCompaction = true;
    }

    public void StopAll(object owner)
    {
        foreach (var r in routines)
        {
            if (r.IsRunning && ReferenceEquals(r.Owner, owner))
            {
                r.IsRunning = false;
                needsCompaction = true;
            }
        }
    }

    public void StopEverything()
    {
        foreach (var r in routines) r.IsRunning = false;
        routines.Clear();
    }

    /// <summary>Resumes the routines waiting for the end of a physics step.</summary>
    public void RunPhysicsStepEnd() => RunPass(PassKind.PhysicsStepEnd);

    /// <summary>Resumes the routines that resume once per frame: next frame, timed waits and conditions.</summary>
    public void RunFramePass() => RunPass(PassKind.Frame);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => RunPass(PassKind.EndOfFrame);

    private enum PassKind { Frame, PhysicsStepEnd, EndOfFrame }

    private void RunPass(PassKind pass)
    {
        // Routines started during this pass wait for the next one.
        int end = routines.Count;
        for (int i = 0; i < end; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            if (ShouldResume(r, pass)) Advance(r);
        }
        if (needsCompaction)
        {
            routines.RemoveAll(static r => !r.IsRunning);
            needsCompaction = false;
        }
    }

    private bool ShouldResume(TimedRoutine r, PassKind pass)
    {
        switch (r.Current.Kind)
        {
            case WaitKind.PhysicsStepEnd:
                return pass == PassKind.PhysicsStepEnd;
            case WaitKind.EndOfFrame:
                return pass == PassKind.EndOfFrame;
            case WaitKind.NextFrame:
                return pass == PassKind.Frame && clock.FrameCount > r.StartedFrame;
            case WaitKind.GameSeconds:
                return pass == PassKind.Frame && clock.FrameCount > r.StartedFrame && clock.Time >= r.ResumeAt;
            case WaitKind.RealSeconds:
                return pass == PassKind.Frame && clock.FrameCount > r.StartedFrame && clock.RealTimeSinceStartupExact >= r.ResumeAt;
            case WaitKind.Until:
                return pass == PassKind.Frame && r.Current.Condition!();
            default:
                return false;
        }
    }

    private void Advance(TimedRoutine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"A timed routine of {r.Owner} failed: {e}");
            more = false;
        }
        if (!r.IsRunning) return; // stopped from inside its own body
        if (!more)
        {
            r.IsRunning = false;
            needsCompaction = true;
            return;
        }
        r.Current = r.Body.Current;
        r.StartedFrame = clock.FrameCount;
        r.ResumeAt = r.Current.Kind switch
        {
            WaitKind.GameSeconds => clock.Time + r.Current.Seconds,
            WaitKind.RealSeconds => clock.RealTimeSinceStartupExact + r.Current.Seconds,
            _ => 0,
        };
    }
}
