namespace LumenTide.Platform.Tweening;

/// <summary>
/// Advances every tween of one engine once per frame. It is the engine's frame service for
/// tweens, so it runs after the per-frame routines and before the after-update hooks: values a
/// tween writes are in place when the after-update hooks (the camera brain) look at them.
/// Tweens advance in the order they were made; running them allocates nothing.
/// </summary>
public sealed class TweenRunner : IFrameService
{
    private readonly GameClock clock;
    private readonly List<Tween> tweens = new(64);

    private TweenRunner(Engine engine)
    {
        clock = engine.Clock;
    }

    /// <summary>The engine's runner, registered as a frame service on first use.</summary>
    public static TweenRunner Of(Engine engine) => engine.GetService(static e =>
    {
        var runner = new TweenRunner(e);
        e.AddFrameService(runner);
        return runner;
    });

    /// <summary>Tweens that are still alive (waiting out a delay or running).</summary>
    public int AliveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsAlive) n++;
            return n;
        }
    }

    /// <summary>Hands a new tween to the runner; it starts counting time with the next frame.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = clock.FrameCount;
        tween.Runner = this;
        // A tween restarted before the runner let it go keeps its place in the list.
        if (!tween.Listed)
        {
            tween.Listed = true;
            tweens.Add(tween);
        }
        return tween;
    }

    public void UpdateFrame(GameClock frameClock)
    {
        // Tweens made during this pass (by callbacks) wait for the next frame.
        int end = tweens.Count;
        for (int i = 0; i < end; i++)
        {
            var t = tweens[i];
            if (!t.IsAlive || t.CreatedFrame == frameClock.FrameCount) continue;
            try
            {
                t.Advance(t.UsesRealTime ? frameClock.UnscaledDeltaTime : frameClock.DeltaTime);
            }
            catch (Exception e)
            {
                t.Abort();
                Log.Error($"A tween of {t.Target?.ToString() ?? "no target"} failed and was stopped: {e}");
            }
        }
        Compact();
    }

    /// <summary>
    /// Stops every alive tween of <paramref name="target"/>: a scene object, or a transform or
    /// component (meaning the tweens of its scene object), or any other object by reference.
    /// With <paramref name="complete"/> each first jumps to its end and completes. Returns how many were stopped.
    /// </summary>
    public int StopAllOf(object? target, bool complete = false)
    {
        if (target == null) return 0;
        int stopped = 0;
        int end = tweens.Count;
        for (int i = 0; i < end; i++)
        {
            var t = tweens[i];
            if (!t.IsAlive || !TweenTargets.Matches(t, target)) continue;
            stopped++;
            if (complete) t.Finish();
            else t.Cancel();
        }
        return stopped;
    }

    /// <summary>Stops every tween of the engine without completing it.</summary>
    public void StopEverything()
    {
        foreach (var t in tweens)
        {
            t.Cancel();
            t.Listed = false;
        }
        tweens.Clear();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (t.IsAlive) tweens[write++] = t;
            else t.Listed = false;
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }
}
