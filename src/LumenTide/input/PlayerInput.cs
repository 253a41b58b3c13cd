using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Input;

namespace LumenTide.Input;

/// <summary>
/// Turns the platform's touch list into the game's one-finger touch state and its signals. The
/// state and the signals are class-wide; one component in each level drives them every frame
/// (also at a time scale of 0). One finger counts: the first of the list to begin, until it lifts.
/// </summary>
public sealed class PlayerInput : Component
{
    public static readonly Signal OnFirstTouch = new();
    public static readonly Signal OnTouchBegan = new();
    public static readonly Signal OnTouchEnded = new();
    public static readonly Signal OnTouchMoved = new();
    public static readonly Signal OnTouch = new();

    public static bool isOnTouch;
    /// <summary>Real time since start-up at the last lift.</summary>
    public static float lastTouchLiftedTime;
    public static Vec3 centerTouchPos;
    public static Vec3 lastTouchPos;
    public static Vec3 moveDelta;
    public static Vec3 TouchMoveDelta { get; private set; }
    public static LayerMask tappableLayerMask;
    /// <summary>The finger whose touch began and has not lifted yet; -1 for none.</summary>
    private static int followedFinger = -1;

    static PlayerInput()
    {
        RunState.Register(() =>
        {
            OnFirstTouch.Clear();
            OnTouchBegan.Clear();
            OnTouchEnded.Clear();
            OnTouchMoved.Clear();
            OnTouch.Clear();
            isOnTouch = false;
            lastTouchLiftedTime = 0f;
            centerTouchPos = lastTouchPos = moveDelta = Vec3.Zero;
            TouchMoveDelta = Vec3.Zero;
            tappableLayerMask = default;
            followedFinger = -1;
            InterfaceCheck.Reset();
        });
    }

    /// <summary>This component has already raised <see cref="OnFirstTouch"/>.</summary>
    private bool touchWas;

    /// <summary>0 while a finger is down; otherwise real seconds since the last lift.</summary>
    public static float timeSinceWasOnTouch =>
        isOnTouch ? 0f : Engine.Current.Clock.RealTimeSinceStartup - lastTouchLiftedTime;

    public static Vec3 MoveDelta => moveDelta;
    public static Vec3 LastTouchPos => lastTouchPos;
    public static Vec3 FirstTouchPos => centerTouchPos;

    /// <summary>Whether the touch-down point lies on a tappable collider or on an interface element.</summary>
    public static bool isTouchOnUiOrTappable => InterfaceCheck.IsOnUiOrTappable(centerTouchPos);

    public static void ResetPositions()
    {
        var touches = Engine.Current.Touches;
        if (touches.Count > 0)
        {
            int index = IndexOf(touches, followedFinger);
            var p = touches[index >= 0 ? index : 0].Position;
            centerTouchPos = new Vec3(p.X, p.Y, 0f);
        }
        moveDelta = Vec3.Zero;
    }

    public static void ResetPositions(Vec3 newCenter)
    {
        centerTouchPos = newCenter;
        moveDelta = Vec3.Zero;
    }

    protected override void OnCreated() => tappableLayerMask = LayerMask.FromNames("UI");

    protected override void OnFrame()
    {
        var touches = Engine.Touches;
        if (touches.Count == 0) return;
        // One finger counts: the one whose touch began, followed by its id until it lifts, so a
        // second finger that stays down after it never moves or ends a touch it did not begin.
        int index = IndexOf(touches, followedFinger);
        if (index < 0)
        {
            followedFinger = -1;
            index = FirstBegan(touches);
            if (index < 0) return;
        }
        var touch = touches[index];
        var p = new Vec3(touch.Position.X, touch.Position.Y, 0f);

        if (touch.Phase == TouchPhase.Began)
        {
            followedFinger = touch.FingerId;
            ResetPositions();
            isOnTouch = true;
            if (!touchWas && !isTouchOnUiOrTappable)
            {
                OnFirstTouch.Raise();
                touchWas = true;
            }
            lastTouchPos = p;
            OnTouchBegan.Raise();
        }
        else if (touch.Phase == TouchPhase.Ended)
        {
            followedFinger = -1;
            lastTouchLiftedTime = Clock.RealTimeSinceStartup;
            isOnTouch = false;
            OnTouchEnded.Raise();
        }
        else if (touch.Phase == TouchPhase.Cancelled)
        {
            // The platform forgets a cancelled finger; it is no lift, so the finger stays down
            // in the touch state until a later touch ends.
            followedFinger = -1;
        }

        TouchMoveDelta = p - lastTouchPos;
        lastTouchPos = p;
        moveDelta = lastTouchPos - centerTouchPos;
        if (touch.Phase == TouchPhase.Moved) OnTouchMoved.Raise();
        OnTouch.Raise();
    }

    private static int IndexOf(TouchScreen touches, int finger)
    {
        if (finger < 0) return -1;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == finger) return i;
        return -1;
    }

    private static int FirstBegan(TouchScreen touches)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began) return i;
        return -1;
    }
}
