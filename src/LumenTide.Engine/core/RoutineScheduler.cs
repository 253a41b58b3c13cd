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
    private readonly List<RoutineRecord> routines = new();
    // Records of routines that are over, handed out again so starting a routine makes no garbage.
    private readonly Stack<RoutineRecord> spare = new();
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
        var routine = Take(owner);
        routine.Body = body;
        var handle = new TimedRoutine(routine);
        Advance(routine);
        return handle;
    }

    /// <summary>
    /// Calls <paramref name="call"/> once <paramref name="wait"/> is over, as a routine that yields
    /// that wait and then makes the call would, without a routine body to make.
    /// </summary>
    public TimedRoutine StartCall(object owner, Wait wait, Action call)
    {
        var routine = Take(owner);
        routine.Call = call;
        var handle = new TimedRoutine(routine);
        WaitFor(routine, wait);
        return handle;
    }

    public void Stop(TimedRoutine? routine)
    {
        var r = routine?.Record;
        if (r == null || !r.IsRunning) return;
        r.IsRunning = false;
        needsCompaction = true;
    }

    /// <summary>Records waiting to be handed out again; for tests of the reuse.</summary>
    internal int SpareCount => spare.Count;

    private RoutineRecord Take(object owner)
    {
        var r = spare.Count > 0 ? spare.Pop() : new RoutineRecord();
        r.Owner = owner;
        r.IsRunning = true;
        routines.Add(r);
        return r;
    }

    private void Release(RoutineRecord r)
    {
        r.IsRunning = false;
        r.Generation++;
        r.Body = null;
        r.Call = null;
        r.Owner = null;
        r.Current = default;
        spare.Push(r);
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
        foreach (var r in routines) Release(r);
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
            int write = 0;
            for (int read = 0; read < routines.Count; read++)
            {
                var r = routines[read];
                if (r.IsRunning) routines[write++] = r;
                else Release(r);
            }
            routines.RemoveRange(write, routines.Count - write);
            needsCompaction = false;
        }
    }

    private bool ShouldResume(RoutineRecord r, PassKind pass)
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

    private void Advance(RoutineRecord r)
    {
        int generation = r.Generation;
        bool more;
        try
        {
            if (r.Body != null) more = r.Body.MoveNext();
            else
            {
                // A single call: its one wait is over.
                more = false;
                r.Call!();
            }
        }
        catch (Exception e)
        {
            Log.Error($"A timed routine of {r.Owner} failed: {e}");
            more = false;
        }
        // Stopped from inside its own body (and perhaps handed out again since).
        if (!r.IsRunning || r.Generation != generation) return;
        if (!more)
        {
            r.IsRunning = false;
            needsCompaction = true;
            return;
        }
        WaitFor(r, r.Body!.Current);
    }

    private void WaitFor(RoutineRecord r, Wait wait)
    {
        r.Current = wait;
        r.StartedFrame = clock.FrameCount;
        r.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => clock.Time + wait.Seconds,
            WaitKind.RealSeconds => clock.RealTimeSinceStartupExact + wait.Seconds,
            _ => 0,
        };
    }
}
