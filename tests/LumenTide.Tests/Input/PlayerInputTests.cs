/*
 * Pins down the touch signals that `PlayerInput` raises and the static state it leaves for others
 * to read. A headless host feeds finger changes in, and they take effect at the next `RunFrame`;
 * the tests then compare a log of event names or the static fields. Between them they cover a
 * whole drag, a tap lifted within one frame, a cancelled touch, a paused clock, two fingers, and
 * scene loads. Events and state are static, so listeners attach to the class and not to the
 * component that `Make` creates.
 */
using LumenTide.Input;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Input;

public class PlayerInputTests
{
    /// <summary>
    /// Writes down each signal's name as it is raised, so one comparison checks the order, the
    /// number and the absence of signals together.
    /// </summary>
    private sealed class SignalLog
    {
        public readonly List<string> Events = new();

        public SignalLog()
        {
            PlayerInput.OnFirstTouch.Add(() => Events.Add("first"));
            PlayerInput.OnTouchBegan.Add(() => Events.Add("began"));
            PlayerInput.OnTouchMoved.Add(() => Events.Add("moved"));
            PlayerInput.OnTouchEnded.Add(() => Events.Add("ended"));
            PlayerInput.OnTouch.Add(() => Events.Add("touch"));
        }
    }

    private static HeadlessHost Make(out SignalLog log)
    {
        var host = new HeadlessHost();
        host.Engine.CreateObject("input").Add<PlayerInput>();
        log = new SignalLog();
        return host;
    }

    [Fact]
    public void A_drag_raises_first_touch_once_then_moved_and_touch_each_frame_and_ended_on_the_lift()
    {
        using var host = Make(out var log);
        host.Down(new Vec2(100, 100));
        host.RunFrame();
        host.RunFrame();               // held still
        host.MoveTo(new Vec2(120, 90));
        host.RunFrame();
        host.Up();
        host.RunFrame();
        host.Down(new Vec2(5, 5));     // a second touch on the same level
        host.RunFrame();
        // Each row is one frame. `touch` closes every frame that has the finger, the lift
        // included, and `moved` is missing while the finger is still. The second touch has no
        // `first`, as the level has already had one.
        Assert.Equal(new[]
        {
            "first", "began", "touch",
            "touch",
            "moved", "touch",
            "ended", "touch",
            "began", "touch",
        }, log.Events);
    }

    [Fact]
    public void What_listeners_see_in_the_began_and_ended_frames()
    {
        using var host = Make(out _);
        (bool on, Vec3 center, Vec3 last) atFirst = default, atBegan = default;
        // The two listeners take the same three values at different moments of one frame. When
        // first is raised, the centre is set but `lastTouchPos` still holds its old value, zero;
        // by began it holds the touch point. A first-touch listener therefore cannot rely on
        // `lastTouchPos`.
        PlayerInput.OnFirstTouch.Add(() => atFirst = (PlayerInput.isOnTouch, PlayerInput.centerTouchPos, PlayerInput.lastTouchPos));
        PlayerInput.OnTouchBegan.Add(() => atBegan = (PlayerInput.isOnTouch, PlayerInput.centerTouchPos, PlayerInput.lastTouchPos));
        host.Down(new Vec2(300, 400));
        host.RunFrame();
        Assert.Equal((true, new Vec3(300, 400, 0), Vec3.Zero), atFirst);
        Assert.Equal((true, new Vec3(300, 400, 0), new Vec3(300, 400, 0)), atBegan);
        Assert.Equal(Vec3.Zero, PlayerInput.moveDelta);
        Assert.Equal(Vec3.Zero, PlayerInput.TouchMoveDelta);
    }

    [Fact]
    public void A_quick_tap_leaves_the_lift_state_behind()
    {
        using var host = Make(out _);
        host.RunFrames(3);
        host.Down(new Vec2(100, 100));
        host.RunFrame();
        host.MoveTo(new Vec2(130, 140));
        // The move and the lift reach the game in the same frame. The lift must still take in the
        // last position, which gives a delta of (130 - 100, 140 - 100) = (30, 40).
        host.Up();
        host.RunFrame();
        Assert.False(PlayerInput.isOnTouch);
        Assert.Equal(host.Engine.Clock.RealTimeSinceStartup, PlayerInput.lastTouchLiftedTime);
        Assert.Equal(new Vec3(130, 140, 0), PlayerInput.lastTouchPos);
        Assert.Equal(new Vec3(30, 40, 0), PlayerInput.moveDelta);
        Assert.Equal(new Vec3(30, 40, 0), PlayerInput.TouchMoveDelta);
        host.RunFrames(6);
        // Six frames of 1/60 second after the lift make 0.1 seconds.
        Assert.Equal(0.1f, PlayerInput.timeSinceWasOnTouch, 3);
    }

    [Fact]
    public void A_cancelled_touch_is_not_a_lift()
    {
        using var host = Make(out var log);
        host.Down(new Vec2(10, 10));
        host.RunFrame();
        host.Cancel();
        host.RunFrame();
        // A cancel raises no ended and leaves the touch state as it was: still on touch, with no
        // lift time recorded. Time since touch therefore stays at 0, although two frames have
        // passed.
        Assert.True(PlayerInput.isOnTouch);
        Assert.DoesNotContain("ended", log.Events);
        Assert.Equal(0f, PlayerInput.lastTouchLiftedTime);
        Assert.Equal(0f, PlayerInput.timeSinceWasOnTouch);
    }

    [Fact]
    public void Before_the_first_lift_time_since_touch_is_the_time_since_start_up()
    {
        using var host = Make(out _);
        host.RunFrames(30);
        // With no lift yet the lift time is 0, so the value is simply the clock: 30 frames of 1/60
        // second.
        Assert.Equal(0.5f, PlayerInput.timeSinceWasOnTouch, 3);
    }

    [Fact]
    public void At_time_scale_zero_touches_are_still_processed()
    {
        using var host = Make(out var log);
        host.Engine.Clock.TimeScale = 0f;
        host.Down(new Vec2(10, 10));
        host.RunFrame();
        Assert.Contains("began", log.Events);
    }

    /// <summary>A second finger that lands and lifts while the first is held says nothing, whatever the two fingers' numbers.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Only_the_first_finger_counts(int held, int other)
    {
        using var host = Make(out var log);
        host.Down(new Vec2(10, 10), held);
        host.RunFrame();
        host.Down(new Vec2(500, 500), other);
        host.RunFrame();
        host.Up(other);
        host.RunFrame();
        // Three frames ran and each raised one `touch`, all from the held finger. The second
        // finger's landing and lift add nothing, and the position stays at (10, 10).
        Assert.Equal(new[] { "first", "began", "touch", "touch", "touch" }, log.Events);
        Assert.Equal(new Vec3(10, 10, 0), PlayerInput.lastTouchPos);
        Assert.True(PlayerInput.isOnTouch);
    }

    [Fact]
    public void A_finger_left_down_after_the_first_lifts_raises_nothing_until_a_new_touch_begins()
    {
        using var host = Make(out var log);
        host.Down(new Vec2(10, 10));
        host.RunFrame();
        host.Down(new Vec2(500, 500), finger: 1);
        host.RunFrame();
        host.Up();
        host.RunFrame();
        // Drops the first finger's signals, so whatever appears next can come only from the finger
        // left down.
        log.Events.Clear();
        host.MoveTo(new Vec2(520, 480), finger: 1);
        host.RunFrame();
        host.Up(finger: 1);
        host.RunFrame();
        Assert.Empty(log.Events);
        Assert.False(PlayerInput.isOnTouch);
        Assert.Equal(new Vec3(10, 10, 0), PlayerInput.lastTouchPos);

        host.Down(new Vec2(300, 300), finger: 1);
        host.RunFrame();
        // The same finger counts once it lands anew. It raises began without first, since the
        // level's first touch is spent.
        Assert.Equal(new[] { "began", "touch" }, log.Events);
        Assert.Equal(new Vec3(300, 300, 0), PlayerInput.centerTouchPos);
    }

    [Fact]
    public void Every_level_announces_its_own_first_touch()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Add("level", e => e.CreateObject("input").Add<PlayerInput>());
        int firsts = 0;
        // Added once, before any load, and still called after both. Each level gets two taps, so 2
        // means one first touch per load; 1 would mean that the flag outlived the level, and 4
        // that it was never kept.
        PlayerInput.OnFirstTouch.Add(() => firsts++);
        for (int level = 0; level < 2; level++)
        {
            host.Engine.Scenes.Load(0);
            host.Tap(new Vec2(50, 50));
            host.Tap(new Vec2(50, 50));
        }
        Assert.Equal(2, firsts);
    }
}
