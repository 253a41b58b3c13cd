/*
 * Checks how trigger volumes report bodies that enter and leave them: which objects hear a begin
 * or an end, how often, and in what order. The scene tests build a small world in a
 * PhysicsFixture, advance it a fixed number of steps, then read the strings a ContactLog gathered
 * or the state of the bodies. Crossing supplies the shared scene of one body passing one gate. The
 * last test hands overlaps to a TriggerTracker itself, because it has to control the order they
 * are met in.
 */
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Physics.Jitter;

namespace LumenTide.Tests.Physics;

public class TriggerTests
{
    /// <summary>A body that flies along +x through a trigger box at the origin.</summary>
    private static (PhysicsBody Body, ContactLog BodyLog, ContactLog GateLog) Crossing(PhysicsFixture f)
    {
        var gate = f.Box("gate", Vec3.Zero, new Vec3(1, 4, 4), trigger: true);
        var gateLog = gate.Add<ContactLog>();
        // With gravity off the flight stays on the x axis. At 50 steps a second the body moves 0.2
        // a step, so 15 steps bring it from -3 to the gate's middle and 50 steps take it to x = 7,
        // well past the gate.
        var body = f.Ball("racer", new Vec3(-3, 0, 0), setup: b => { b.UseGravity = false; b.Velocity = new Vec3(10, 0, 0); });
        var bodyLog = body.SceneObject.Add<ContactLog>();
        return (body, bodyLog, gateLog);
    }

    [Fact]
    public void A_crossing_reports_one_begin_and_one_end_to_both_sides_and_never_pushes()
    {
        using var f = new PhysicsFixture();
        var (body, bodyLog, gateLog) = Crossing(f);

        f.Steps(15);
        Assert.Equal(new[] { "begin:gate" }, bodyLog.Events);
        Assert.Equal(new[] { "begin:racer" }, gateLog.Events);
        // The speed is read inside the gate and again after leaving it, so a push on the way in or
        // out would show.
        Assert.Equal(10f, body.Velocity.X, 4);

        f.Steps(35);
        Assert.Equal(new[] { "begin:gate", "end:gate" }, bodyLog.Events);
        Assert.Equal(new[] { "begin:racer", "end:racer" }, gateLog.Events);
        Assert.Equal(10f, body.Velocity.X, 4);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_body_s_object()
    {
        using var f = new PhysicsFixture();
        f.Box("gate", Vec3.Zero, new Vec3(1, 4, 4), trigger: true);
        var racer = f.Engine.CreateObject("racer");
        racer.Transform.Position = new Vec3(-3, 0, 0);
        // The sphere sits on the child and the body is added last, to the parent, so the racer's
        // side of one contact has two listeners.
        var hull = f.Engine.CreateObject("hull", racer.Transform);
        hull.Add<SphereCollider>();
        var hullLog = hull.Add<ContactLog>();
        var racerLog = racer.Add<ContactLog>();
        racer.Add<PhysicsBody>(b => { b.UseGravity = false; b.Velocity = new Vec3(10, 0, 0); });

        f.Steps(50);

        Assert.Equal(new[] { "begin:gate", "end:gate" }, racerLog.Events);
        Assert.Equal(new[] { "begin:gate", "end:gate" }, hullLog.Events);
        Assert.True(hull.Transform.Position.X > 3f); // the child collider rode along
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        // The zone spans y from 0 to 2 and the crate starts at 0.5, so it is inside from the first
        // step.
        var zone = f.Box("zone", new Vec3(0, 1, 0), new Vec3(4, 2, 4), trigger: true);
        var zoneLog = zone.Add<ContactLog>();
        var crate = f.Ball("crate", new Vec3(0, 0.5f, 0));

        f.Steps(300); // several seconds at rest: the library puts the body to sleep

        Assert.False(crate.JBody!.IsActive);
        // Sleep must neither end the overlap nor begin it a second time.
        Assert.Equal(new[] { "begin:crate" }, zoneLog.Events);
    }

    [Fact]
    public void A_trigger_that_is_turned_off_inside_a_hook_reports_again_when_it_comes_back()
    {
        using var f = new PhysicsFixture();
        var (body, bodyLog, gateLog) = Crossing(f);
        var gate = gateLog.SceneObject;

        f.Steps(15);
        gate.SetActive(false); // a pooled pickup goes back to its pool
        f.Steps(2);
        Assert.Equal(new[] { "begin:gate" }, bodyLog.Events); // no end for a collider that left

        // The body had flown on to about x = 0.4, so it goes back for a second full approach at
        // its old velocity. The log is not cleared, so the new begin follows the first one.
        body.Position = new Vec3(-3, 0, 0);
        gate.SetActive(true);
        f.Steps(15);
        Assert.Equal(new[] { "begin:gate", "begin:gate" }, bodyLog.Events);
    }

    [Fact]
    public void Destroying_either_side_in_its_hook_does_not_break_the_step()
    {
        using var f = new PhysicsFixture();
        var gate = f.Box("gate", Vec3.Zero, new Vec3(1, 4, 4), trigger: true);
        gate.Add<Destroyer>();
        var racers = new List<PhysicsBody>();
        // The racers start only 0.1 apart in z and reach the gate at about the same time, so one
        // can be destroyed while the others' contacts are still to be reported.
        for (int i = 0; i < 3; i++)
            racers.Add(f.Ball("racer" + i, new Vec3(-3, 0, i * 0.1f), 0.3f, setup: b => { b.UseGravity = false; b.Velocity = new Vec3(10, 0, 0); }));

        f.Steps(50);

        Assert.All(racers, r => Assert.True(r.SceneObject.IsDestroyed));
        // An exception in a hook is logged and does not leave the step, so Steps returning
        // normally is not proof enough.
        Assert.Equal(0, f.Engine.Log.Count(LogLevel.Error));
    }

    private sealed class Destroyer : Component
    {
        protected override void OnTriggerBegin(Collider other) => other.SceneObject.Destroy();
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_other_side_still_hears_the_contact()
    {
        using var f = new PhysicsFixture();
        var (_, bodyLog, gateLog) = Crossing(f);
        // The thrower shares an object with the gate's log, so the checks cover the failing side's
        // other component as well as the racer's side.
        gateLog.SceneObject.Add<Thrower>();

        f.Steps(15);

        Assert.Equal(new[] { "begin:gate" }, bodyLog.Events);
        Assert.Equal(new[] { "begin:racer" }, gateLog.Events);
        Assert.True(f.Engine.Log.Contains("failed in its trigger-begin hook"));
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerBegin(Collider other) => throw new InvalidOperationException("boom");
    }

    // The library meets a step's pairs in an order of its own, which can differ between processes:
    // the game must hear the same changes in the same order whichever way round they were met.
    [Fact]
    public void A_step_s_changes_come_in_one_order_whatever_order_the_overlaps_were_found_in()
    {
        using var f = new PhysicsFixture();
        Collider Gate(string name) => f.Box(name, Vec3.Zero, Vec3.One, trigger: true).Get<BoxCollider>()!;
        var (first, second) = (Gate("first"), Gate("second"));
        // An awake body: a pair with nothing awake counts as still overlapping.
        Collider racer = f.Ball("racer", Vec3.Zero, setup: b => b.UseGravity = false).SceneObject.Get<SphereCollider>()!;
        f.Steps(1);

        // Replays the given steps through a fresh tracker and writes the changes as one string,
        // with a bar closing each step. The string keeps the order and which collider is A, so
        // equal strings mean the same reports in the same order.
        string Changes(params (Collider A, Collider B)[][] steps)
        {
            var tracker = new TriggerTracker();
            var changes = new List<TriggerTracker.Change>();
            foreach (var step in steps)
            {
                // A pair noted in the step before but missing from this one comes out as an end
                // when the changes are collected. Collecting adds to the list, so earlier steps'
                // changes stay in it.
                tracker.BeginStep();
                foreach (var (a, b) in step) tracker.NoteOverlap(a, b);
                tracker.CollectChanges(changes);
                changes.Add(default); // a step's end
            }
            return string.Join(" ", changes.Select(c => c.A == null ? "|" : $"{(c.Begins ? "begin" : "end")}:{c.A.Name}+{c.B.Name}"));
        }

        // Two volumes entered at once, then the racer leaves the first as the second goes on seeing it.
        string oneWay = Changes([(first, racer), (second, racer)], [(second, racer)]);
        // Both the order of the pairs and the two sides within each pair are swapped.
        string otherWay = Changes([(racer, second), (racer, first)], [(racer, second)]);
        Assert.Equal(oneWay, otherWay);
        // Two empty strings would also be equal, so the two begins and the end are checked for
        // themselves.
        Assert.Equal(2, oneWay.Split(' ').Count(c => c.StartsWith("begin")));
        Assert.Contains("end:", oneWay);
    }
}
