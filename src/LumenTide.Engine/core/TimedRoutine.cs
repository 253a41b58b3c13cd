namespace LumenTide.Core;

/// <summary>The handle of a running timed routine of a component.</summary>
public sealed class TimedRoutine
{
    internal readonly IEnumerator<Wait> Body;
    internal readonly object Owner;
    internal Wait Current;
    internal double ResumeAt;
    internal long StartedFrame;

    internal TimedRoutine(object owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>False once the routine has finished or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
