namespace LumenTide.Platform.Input;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Cancelled = 4,
}

/// <summary>One touch of the platform's list: where it is (pixels, origin at the lower-left corner) and what it did this frame.</summary>
public readonly record struct TouchPoint(int FingerId, Vec2 Position, TouchPhase Phase);

/// <summary>The platform's touch list for the current frame.</summary>
public sealed class TouchScreen
{
    private readonly List<TouchPoint> touches = new(4);

    public int Count => touches.Count;
    public TouchPoint this[int index] => touches[index];

    /// <summary>Replaces the list; the host calls it once per frame before the frame's hooks.</summary>
    public void SetTouches(ReadOnlySpan<TouchPoint> current)
    {
        touches.Clear();
        foreach (var t in current) touches.Add(t);
    }

    public void Clear() => touches.Clear();
}
