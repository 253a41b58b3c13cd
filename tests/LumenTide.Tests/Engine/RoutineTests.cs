/*
 * Checks how routines and delayed calls wait, resume, stop and reuse their records. Make gives
 * each test a headless host and a component that owns the routines; the test disposes the host and
 * moves time on by running frames of 1/60 second unless it sets another length. WaitThen turns a
 * single wait into a callback, so a flag or counter shows when the wait ended. Later tests cover
 * old handles and allocation, both of which depend on records being used again.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static IEnumerator<Wait> WaitThen(Wait wait, Action done)
    {
        yield return wait;
        done();
    }

    private static (HeadlessHost host, Host owner) Make()
    {
        var host = new HeadlessHost();
        var owner = host.Engine.CreateObject("owner").Add<Host>();
        return (host, owner);
    }

    /// <summary>Frames until the routine's wait is over, at a time scale of 0.5.</summary>
    [Theory]
    [InlineData("game", 1f, 120)]   // 1 game second at half speed: 2 real seconds
    [InlineData("real", 1f, 60)]    // 1 real second, whatever the scale
    [InlineData("next", 0f, 1)]
    public void Waits_count_their_own_clock(string kind, float seconds, int expectedFrames)
    {
        var (host, owner) = Make();
        using var _ = host;
        host.Engine.Clock.TimeScale = 0.5f;
        bool done = false;
        var wait = kind switch { "game" => Wait.GameSeconds(seconds), "real" => Wait.RealSeconds(seconds), _ => Wait.NextFrame };
        owner.StartRoutine(WaitThen(wait, () => done = true));
        int frames = 0;
        // The limit of 1000 frames turns a wait that never ends into a failed range check instead
        // of a hang.
        while (!done && frames < 1000)
        {
            host.RunFrame();
            frames++;
        }
        // One extra frame is allowed because summed frame times can fall just short of the target.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void Game_seconds_do_not_pass_at_time_scale_zero()
    {
        var (host, owner) = Make();
        using var _ = host;
        host.Engine.Clock.TimeScale = 0f;
        bool done = false;
        owner.StartRoutine(WaitThen(Wait.GameSeconds(0.1f), () => done = true));
        host.RunFrames(120);
        Assert.False(done);
        host.Engine.Clock.TimeScale = 1f;
        // Eight frames are about 0.13 s, enough for the full 0.1 s wait, none of which passed
        // while the scale was 0.
        host.RunFrames(8);
        Assert.True(done);
    }

    [Fact]
    public void Until_resumes_in_the_frame_the_condition_holds_and_end_of_frame_in_the_same_frame()
    {
        var (host, owner) = Make();
        using var _ = host;
        bool flag = false, untilDone = false, endDone = false;
        owner.StartRoutine(WaitThen(Wait.Until(() => flag), () => untilDone = true));
        host.RunFrames(5);
        Assert.False(untilDone);
        flag = true;
        host.RunFrame();
        Assert.True(untilDone);

        owner.StartRoutine(WaitThen(Wait.EndOfFrame, () => endDone = true));
        // Ends the frame directly, without running a whole one, to show that this call alone
        // resumes the routine.
        host.Engine.EndFrame();
        Assert.True(endDone);
    }

    [Fact]
    public void Physics_step_end_waits_for_the_next_step_not_the_next_frame()
    {
        var (host, owner) = Make();
        using var _ = host;
        host.FrameTime = 0.01f; // two frames per physics step
        int resumed = 0;
        owner.StartRoutine(Loop());
        IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.PhysicsStepEnd;
                resumed++;
            }
        }
        host.RunFrames(10);
        // Ten frames of 0.01 s hold five steps of 0.02 s; resuming by frame would give 10.
        Assert.Equal(5, resumed);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_stops_one_or_all()
    {
        var (host, owner) = Make();
        using var _ = host;
        int a = 0, b = 0;
        IEnumerator<Wait> Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return Wait.NextFrame;
            }
        }
        var ra = owner.StartRoutine(Count(() => a++));
        owner.StartRoutine(Count(() => b++));
        // Both counters are 1 before any frame, since StartRoutine runs the body up to its first
        // wait.
        Assert.Equal((1, 1), (a, b));
        host.RunFrames(2);
        owner.StopRoutine(ra);
        Assert.False(ra.IsRunning);
        host.RunFrames(2);
        // Two frames took both to 3; after a was stopped, two more took only b to 5.
        Assert.Equal((3, 5), (a, b));
        owner.StopAllRoutines();
        host.RunFrames(2);
        Assert.Equal((3, 5), (a, b));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    public void Routines_stop_with_their_component_or_scene_object(string how)
    {
        var (host, owner) = Make();
        using var _ = host;
        bool done = false;
        var r = owner.StartRoutine(WaitThen(Wait.GameSeconds(0.1f), () => done = true));
        switch (how)
        {
            case "deactivate": owner.SceneObject.SetActive(false); break;
            case "destroy object": owner.SceneObject.Destroy(); break;
            default: owner.DestroyComponent(); break;
        }
        // 20 frames are about 0.33 s, well past the 0.1 s wait, so a routine still alive would
        // have finished.
        host.RunFrames(20);
        Assert.False(done);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Call_after_counts_game_time()
    {
        var (host, owner) = Make();
        using var _ = host;
        int frames = 0;
        bool called = false;
        owner.CallAfter(0.4f, () => called = true);
        while (!called) { host.RunFrame(); frames++; }
        // 0.4 s at 60 frames per second is 24 frames, with one more for rounding.
        Assert.InRange(frames, 24, 25);
    }

    // A handle kept after its routine ended must not reach the routine that now runs in its record.
    [Fact]
    public void A_handle_kept_after_its_routine_ended_neither_reads_nor_stops_a_later_one()
    {
        var (host, owner) = Make();
        using var _ = host;
        // A delay of 0 ends within these three frames and frees its record, while the handle is
        // kept on purpose.
        var old = owner.CallAfter(0f, () => { });
        host.RunFrames(3);
        int ticks = 0;
        var later = owner.StartRoutine(WaitThen(Wait.GameSeconds(0.2f), () => ticks++));
        Assert.Equal(0, host.Engine.Routines.SpareCount); // the later routine took the old one's record

        Assert.False(old.IsRunning);
        // Must do nothing: the handle's own routine has ended, although its record now runs the
        // later one.
        owner.StopRoutine(old);
        Assert.True(later.IsRunning);
        host.RunFrames(20);
        Assert.Equal(1, ticks);
    }

    /// <summary>A routine body that can be run again from its start, as a component keeps one for a flight it repeats.</summary>
    private sealed class Repeating(Action tick) : IEnumerator<Wait>
    {
        private int left;
        /// <summary>
        /// Returns the same object, so starting again needs no new enumerator. The earlier run must
        /// be over, as both would share this counter.
        /// </summary>
        public Repeating Begin() { left = 3; return this; }
        public Wait Current => Wait.EndOfFrame;
        object System.Collections.IEnumerator.Current => Current;
        /// <summary>
        /// Ticks before counting down: from 3 it returns true, true, false, which makes three ticks
        /// and two waits per run.
        /// </summary>
        public bool MoveNext() { tick(); return --left > 0; }
        public void Reset() => Begin();
        public void Dispose() { }
    }

    [Fact]
    public void Routines_and_delayed_calls_started_over_and_over_allocate_nothing()
    {
        var (host, owner) = Make();
        using var _ = host;
        int ticks = 0, calls = 0;
        // The delegates are created once here, because a capturing lambda inside Round could
        // allocate in each round and spoil the count.
        Action tick = () => ticks++, call = () => calls++;
        var body = new Repeating(tick);
        void Round()
        {
            owner.StartRoutine(body.Begin());
            owner.CallAfter(0.05f, call);
            owner.CallAfter(0f, call);
            // Five frames are about 0.083 s, longer than the 0.05 s delay and the body's two
            // end-of-frame waits, so everything ends before the next round.
            host.RunFrames(5);
        }
        // The first round creates the records that later rounds take again, so it stays outside
        // the measurement.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 51 rounds with the warm-up: 51 × 3 ticks = 153 and 51 × 2 calls = 102, which proves that
        // the measured rounds did their work.
        Assert.Equal((153, 102), (ticks, calls));
    }
}
