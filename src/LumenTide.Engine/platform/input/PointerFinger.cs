namespace LumenTide.Platform.Input;

/// <summary>
/// A finger fed by the pointer's presses and releases as they happen, rather than by a button state
/// read once a frame. A tap whose press and release both fall between two frames would leave that
/// state unchanged and be lost; here the press reaches the game as a began in one frame and the
/// release as an ended in the next. Changes are kept in order and handed out one a frame, so a burst
/// of quick clicks plays out over the following frames instead of vanishing.
/// </summary>
public sealed class PointerFinger
{
    /// <summary>More changes than this waiting at once are dropped (a stuck device, not a player).</summary>
    public const int MaxPending = 64;

    private readonly FingerTracker tracker;
    private readonly Queue<bool> pending = new(MaxPending);
    private bool down;
    private bool lastQueued;

    public PointerFinger(int fingerId = 0) => tracker = new FingerTracker(fingerId);

    /// <summary>The finger as the game saw it in the latest frame.</summary>
    public bool IsDown => down;

    /// <summary>Changes not yet handed to a frame.</summary>
    public int Pending => pending.Count;

    public void Press() => Enqueue(true);

    public void Release() => Enqueue(false);

    /// <summary>Follows a state read once a frame (where the platform reports no presses of its own).</summary>
    public void Follow(bool isDown) => Enqueue(isDown);

    /// <summary>The touch for this frame at the pointer's current position, if the finger is (or just was) down.</summary>
    public TouchPoint? Sample(Vec2 position)
    {
        if (pending.Count > 0) down = pending.Dequeue();
        return tracker.Sample(down, position);
    }

    // A press while already pressed (or a release while up) changes nothing and is not kept.
    private void Enqueue(bool isDown)
    {
        if (isDown == lastQueued || pending.Count == MaxPending) return;
        pending.Enqueue(isDown);
        lastQueued = isDown;
    }
}
