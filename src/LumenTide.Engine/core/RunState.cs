namespace LumenTide.Core;

/// <summary>
/// Class-wide state (signals, touch state, registered managers) lives for one run of the app.
/// Every class that keeps such state registers how to reset it; a new engine starts a new run,
/// so a test or a second headless run begins from the same clean slate as a fresh start.
/// </summary>
public static class RunState
{
    private static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    /// <summary>Resets every registered piece of class-wide state.</summary>
    public static void BeginNewRun()
    {
        Action[] snapshot;
        lock (resets) snapshot = resets.ToArray();
        foreach (var reset in snapshot) reset();
    }
}
