using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Input;

namespace LumenTide.Input;

/// <summary>
/// Turns the platform's touch list into the game's one-finger touch state and its signals. The
/// state and the signals are class-wide; one component in each level drives them every frame
/// (also at a time scale of 0). Only the first touch of the list counts.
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
            var p = touches[0].Position;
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
        var touch = touches[0];
        var p = new Vec3(touch.Position.X, touch.Position.Y, 0f);

        if (touch.Phase == TouchPhase.Began)
        {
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
            lastTouchLiftedTime = Clock.RealTimeSinceStartup;
            isOnTouch = false;
            OnTouchEnded.Raise();
        }

        TouchMoveDelta = p - lastTouchPos;
        lastTouchPos = p;
        moveDelta = lastTouchPos - centerTouchPos;
        if (touch.Phase == TouchPhase.Moved) OnTouchMoved.Raise();
        OnTouch.Raise();
    }
}
