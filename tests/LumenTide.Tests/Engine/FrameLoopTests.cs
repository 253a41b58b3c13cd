/*
 * Pins down the engine's frame loop: the order of hooks, physics steps, routines and services, how
 * time scale affects them, and which components receive them. Most tests add Recorder components,
 * run a HeadlessHost for a set number of frames, and compare the recorded trace with the expected
 * one. The counts rest on a default frame of 1/60 second and a physics step of 0.02 second. Small
 * private components supply behaviour that Recorder lacks, such as throwing or switching another
 * object on.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Engine;

public class FrameLoopTests
{
    /// <summary>
    /// Waits before it records, so starting the routine adds nothing to the trace; each entry marks
    /// a resume.
    /// </summary>
    private static IEnumerator<Wait> Routine(List<string> trace, string name, Wait wait)
    {
        while (true)
        {
            yield return wait;
            trace.Add(name);
        }
    }

    [Fact]
    public void One_frame_with_two_physics_steps_runs_in_the_documented_order()
    {
        // A frame of 0.04 s holds exactly two physics steps of 0.02 s.
        using var host = new HeadlessHost { FrameTime = 0.04f };
        var e = host.Engine;
        var trace = new List<string>();
        e.Physics = new TracingSimulation(trace);
        e.AddFrameService(new TracingService(trace));
        // The trace is assigned in the callback because OnCreated already writes to it; set after
        // Add, the shared list would miss "r.created" and "r.enabled".
        var rec = e.CreateObject("a").Add<Recorder>(r => r.Trace = trace);
        rec.StartRoutine(Routine(trace, "routine:step-end", Wait.PhysicsStepEnd));
        rec.StartRoutine(Routine(trace, "routine:frame", Wait.NextFrame));
        rec.StartRoutine(Routine(trace, "routine:end-of-frame", Wait.EndOfFrame));

        Assert.Equal(new[] { "r.created", "r.enabled" }, trace);
        trace.Clear();
        host.RunFrame();
        // The end-of-frame routine started outside a frame resumes at this frame's end.
        Assert.Equal(new[]
        {
            "r.first",
            "r.step", "contacts", "routine:step-end",
            "r.step", "contacts", "routine:step-end",
            "r.frame", "routine:frame", "tweens", "r.after", "routine:end-of-frame",
        }, trace);
    }

    [Fact]
    public void First_frame_hook_runs_once_before_the_first_per_frame_hook_even_for_late_components()
    {
        using var host = new HeadlessHost();
        var trace = new List<string>();
        // Frames pass before the component exists, so its first-frame hook cannot depend on the
        // engine's own first frame.
        host.RunFrames(3);
        host.Engine.CreateObject("late").Add<Recorder>(r => r.Trace = trace);
        host.RunFrames(2);
        Assert.Equal(new[] { "r.created", "r.enabled", "r.first" }, trace.Take(3));
        // IndexOf gives -1 for a missing entry, so these two checks also fail if no step or frame
        // was recorded.
        Assert.True(trace.IndexOf("r.first") < trace.IndexOf("r.step"));
        Assert.True(trace.IndexOf("r.first") < trace.IndexOf("r.frame"));
        Assert.Single(trace, "r.first");
    }

    [Fact]
    public void At_time_scale_zero_no_physics_step_runs_but_frames_do_and_real_time_goes_on()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var rec = e.CreateObject("a").Add<Recorder>();
        e.Clock.TimeScale = 0f;
        host.RunFrames(30);
        Assert.DoesNotContain("r.step", rec.Trace);
        Assert.Equal(30, rec.Trace.Count(t => t == "r.frame"));
        Assert.Equal(0f, e.Clock.Time);
        // 30 frames of 1/60 s make 0.5 s of real time, while game time stays at exactly 0.
        Assert.Equal(0.5f, e.Clock.RealTimeSinceStartup, 3);
    }

    /// <summary>
    /// 60 frames are one real second, so game time equals the scale and the steps are scale / 0.02:
    /// 0.3 gives 15. One step fewer is accepted, as rounding can leave the last one just short.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0.3f, 15)]
    public void Game_time_and_physics_steps_follow_the_time_scale_while_real_time_does_not(float scale, int steps)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var rec = e.CreateObject("a").Add<Recorder>();
        e.Clock.TimeScale = scale;
        host.RunFrames(60);
        Assert.Equal(scale, e.Clock.Time, 3);
        Assert.Equal(1f, e.Clock.RealTimeSinceStartup, 3);
        Assert.InRange(rec.Trace.Count(t => t == "r.step"), steps - 1, steps);
    }

    [Fact]
    public void Time_control_keeps_physics_steps_per_real_second_when_the_step_shrinks_with_the_scale()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var rec = e.CreateObject("a").Add<Recorder>();
        e.Clock.TimeScale = 0.3f;
        // The step shrinks to 0.006 s, so the 0.3 game seconds in one real second still hold 50
        // steps; with the step left at 0.02 there would be 15.
        e.Clock.FixedDeltaTime = 0.02f * 0.3f;
        host.RunFrames(60);
        Assert.InRange(rec.Trace.Count(t => t == "r.step"), 49, 50);
    }

    [Fact]
    public void A_slow_frame_runs_at_most_the_step_cap_and_does_not_carry_the_debt()
    {
        // 0.3 s would call for 15 steps, more than the loop may run in one frame.
        using var host = new HeadlessHost { FrameTime = 0.3f };
        var rec = host.Engine.CreateObject("a").Add<Recorder>();
        host.RunFrame();
        Assert.Equal(host.Engine.Clock.MaxPhysicsStepsPerFrame, rec.Trace.Count(t => t == "r.step"));
        rec.Trace.Clear();
        host.FrameTime = 0.02f;
        host.RunFrame();
        // The steps beyond the cap are dropped: a following 0.02 s frame runs its own step, or two
        // with a remainder, and does not catch up.
        Assert.InRange(rec.Trace.Count(t => t == "r.step"), 1, 2);
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_frame_or_step_hooks()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var disabled = e.CreateObject("a").Add<Recorder>();
        disabled.Enabled = false;
        var parent = e.CreateObject("parent");
        var child = e.CreateObject("child", parent.Transform).Add<Recorder>();
        parent.SetActive(false);
        host.RunFrames(5);
        Assert.DoesNotContain("r.frame", disabled.Trace);
        Assert.DoesNotContain("r.step", disabled.Trace);
        // The parent went inactive before any frame ran, so the child was enabled and disabled
        // without reaching its first-frame hook.
        Assert.Equal(new[] { "r.created", "r.enabled", "r.disabled" }, child.Trace);

        parent.SetActive(true);
        host.RunFrame();
        Assert.Contains("r.frame", child.Trace);
        // Index 3 follows created, enabled and disabled: switching the parent on enables the child
        // again without creating it again.
        Assert.Equal("r.enabled", child.Trace[3]);
    }

    /// <summary>
    /// Switches its target on from inside a frame hook, the case where a component becomes ready
    /// while the frame is already under way.
    /// </summary>
    private sealed class SwitchesOn : Component
    {
        public SceneObject? Target;
        protected override void OnFrame() => Target?.SetActive(true);
    }

    [Fact]
    public void A_component_ready_only_after_quiet_frames_gets_its_first_frame_before_its_frame_hooks()
    {
        // Enabled late, switched on late (a pooled pickup), switched on by another component's hook.
        using var host = new HeadlessHost();
        var e = host.Engine;
        var late = e.CreateObject("late").Add<Recorder>();
        late.Enabled = false;
        var pool = e.CreateObject("pool");
        pool.SetActive(false);
        var pooled = e.CreateObject("pooled", pool.Transform).Add<Recorder>();
        var spare = e.CreateObject("spare");
        spare.SetActive(false);
        var byHook = spare.Add<Recorder>();
        host.RunFrames(5);

        // Each starts at the next pass: its first frame comes before its first frame hook, in the next frame.
        void FirstFrameIn(int frames, Recorder rec)
        {
            host.RunFrames(frames);
            // Looks only at what follows the latest enable. Physics steps are filtered out below,
            // since a 1/60 s frame may or may not contain one.
            var after = rec.Trace.Skip(rec.Trace.LastIndexOf("r.enabled") + 1).ToList();
            Assert.Equal(new[] { "r.first", "r.frame" }, after.Where(t => t is "r.first" or "r.frame").Take(2));
        }
        late.Enabled = true;
        FirstFrameIn(1, late);
        pool.SetActive(true);
        FirstFrameIn(1, pooled);
        // The switch's frame hook turns the spare on after this frame's passes: it starts in the next frame.
        e.CreateObject("switch").Add<SwitchesOn>().Target = spare;
        FirstFrameIn(2, byHook);
    }

    /// <summary>
    /// The hook is overridden only here and the derived class declares nothing, so steps are
    /// counted only if the engine finds inherited overrides.
    /// </summary>
    private abstract class SteppingBase : Component
    {
        public int Steps;
        protected override void OnPhysicsStep() => Steps++;
    }

    private sealed class InheritsItsStep : SteppingBase { }

    [Fact]
    public void Inherited_hooks_run_and_moving_an_object_under_an_inactive_parent_stops_them_below_it()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var off = e.CreateObject("off");
        off.SetActive(false);
        var group = e.CreateObject("group");
        var item = e.CreateObject("item", group.Transform);
        var grandchild = e.CreateObject("grandchild", item.Transform);
        var stepper = grandchild.Attach(new InheritsItsStep());
        host.RunFrames(3);
        int stepped = stepper.Steps;
        Assert.True(stepped > 0);

        // The stepper sits one level below the moved item, so the inactive state must reach the
        // whole subtree, not just the object that changed parent.
        item.Transform.SetParent(off.Transform);
        host.RunFrames(3);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.Equal(stepped, stepper.Steps);

        off.SetActive(true);
        host.RunFrames(3);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.True(stepper.Steps > stepped);

        // After the move back, only the new parent counts: switching group off stops the
        // grandchild, while off, its former parent, stays active.
        item.Transform.SetParent(group.Transform);
        group.SetActive(false);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(off.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_an_object_runs_disable_then_destroy_at_once_and_it_is_skipped_afterwards()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var obj = e.CreateObject("a");
        var rec = obj.Add<Recorder>();
        host.RunFrame();
        obj.Destroy();
        Assert.True(obj.IsDestroyed);
        Assert.True(rec.IsDestroyed);
        // Read straight after Destroy with no frame run, so both hooks must have fired inside the
        // call. The slice t[2..] drops the "r." prefix.
        Assert.Equal(new[] { "disabled", "destroyed" }, rec.Trace.TakeLast(2).Select(t => t[2..]));
        int count = rec.Trace.Count;
        host.RunFrames(3);
        Assert.Equal(count, rec.Trace.Count);
        Assert.Null(e.FindFirst<Recorder>());
    }

    [Fact]
    public void Focus_and_quit_reach_every_active_component()
    {
        using var host = new HeadlessHost();
        var rec = host.Engine.CreateObject("a").Add<Recorder>();
        // A repeated focus value or a second Quit must not reach the component again: five calls
        // leave three entries. Skip(2) passes over created and enabled.
        host.Engine.SetFocus(false);
        host.Engine.SetFocus(false);
        host.Engine.SetFocus(true);
        host.Engine.Quit();
        host.Engine.Quit();
        Assert.Equal(new[] { "r.focus:False", "r.focus:True", "r.quit" }, rec.Trace.Skip(2));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        // The exception must stay inside the engine: it ends up as an error line in the log, and
        // the other component still gets its frame.
        host.Engine.CreateObject("bad").Add<Throwing>();
        var rec = host.Engine.CreateObject("good").Add<Recorder>();
        host.RunFrame();
        Assert.Contains("r.frame", rec.Trace);
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    private sealed class Throwing : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
