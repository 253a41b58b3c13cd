namespace LumenTide.Platform.Input;

/// <summary>
/// Turns a finger's raw state, sampled once per frame (down or not, where), into touch phases:
/// began on the first frame down, moved when the position changed, stationary otherwise, ended
/// on the frame it is lifted. A cancel reports the phase cancelled once and forgets the finger.
/// The mouse stands in for the finger this way on the desktop; scripted touches use it headless.
/// </summary>
public sealed class FingerTracker
{
    private readonly int fingerId;
    private bool wasDown;
    private Vec2 lastPosition;
    private bool cancelRequested;

    public FingerTracker(int fingerId = 0) => this.fingerId = fingerId;

    public bool IsDown => wasDown;

    public void Cancel() => cancelRequested = wasDown;

    /// <summary>The touch for this frame, if the finger is (or just was) on the screen.</summary>
    public TouchPoint? Sample(bool down, Vec2 position)
    {
        if (cancelRequested)
        {
            cancelRequested = false;
            wasDown = false;
            return new TouchPoint(fingerId, lastPosition, TouchPhase.Cancelled);
        }
        if (down)
        {
            TouchPhase phase = !wasDown ? TouchPhase.Began
                : position != lastPosition ? TouchPhase.Moved
                : TouchPhase.Stationary;
            wasDown = true;
            lastPosition = position;
            return new TouchPoint(fingerId, position, phase);
        }
        if (wasDown)
        {
            wasDown = false;
            lastPosition = position;
            return new TouchPoint(fingerId, position, TouchPhase.Ended);
        }
        return null;
    }
}
