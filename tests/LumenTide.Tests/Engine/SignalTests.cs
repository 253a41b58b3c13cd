/*
 * Checks the contract of Signal, with and without an argument: call order, removal, dead owners,
 * changes made during a raise, and memory use. A listener can be added alone or together with an
 * owner component. The owner decides whether the listener still gets called, and together with the
 * operation it is what Remove matches on. Tests that need owners create them in a headless host.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Engine;

public class SignalTests
{
    private sealed class Listener : Component
    {
        public List<string> Heard = new();
        public void Hear() => Heard.Add("hear");
        public void Other() => Heard.Add("other");
    }

    [Fact]
    public void Listeners_are_called_in_the_order_added_with_the_argument()
    {
        var order = new List<string>();
        var s = new Signal<int>();
        s.Add(v => order.Add("a" + v));
        s.Add(v => order.Add("b" + v));
        s.Raise(7);
        Assert.Equal(new[] { "a7", "b7" }, order);
    }

    [Fact]
    public void Removing_drops_every_listener_with_the_same_owner_and_operation_only()
    {
        using var host = new HeadlessHost();
        var one = host.Engine.CreateObject("one").Add<Listener>();
        var two = host.Engine.CreateObject("two").Add<Listener>();
        var s = new Signal();
        s.Add(one, one.Hear);
        s.Add(one, one.Hear);
        s.Add(one, one.Other);
        // The owner here is two although the operation belongs to one. Removing (one, Hear) drops
        // both earlier duplicates but must leave this pair, so one still hears "hear" after
        // "other".
        s.Add(two, one.Hear);
        s.Remove(one, one.Hear);
        s.Raise();
        Assert.Equal(new[] { "other", "hear" }, one.Heard);
        Assert.Equal(2, s.ListenerCount);
    }

    [Fact]
    public void A_destroyed_owner_is_skipped_and_dropped_so_lists_do_not_grow_across_levels()
    {
        using var host = new HeadlessHost();
        var s = new Signal<bool>();
        int freeCalls = 0;
        s.Add(_ => freeCalls++);
        for (int level = 0; level < 50; level++)
        {
            var l = host.Engine.CreateObject("level object").Add<Listener>();
            s.Add(l, _ => l.Hear());
            s.Raise(true);
            Assert.Single(l.Heard);
            // The owner dies after its only raise. Its entry is skipped and dropped later, so 50
            // levels leave just the ownerless listener, called 50 + 1 times.
            l.SceneObject.Destroy();
        }
        s.Raise(false);
        Assert.Equal(51, freeCalls);
        Assert.Equal(1, s.ListenerCount);
    }

    [Fact]
    public void A_listener_added_during_a_raise_waits_for_the_next_one_and_removal_during_a_raise_is_safe()
    {
        var s = new Signal();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        // The first listener changes the list while it is being walked: second is removed before
        // its turn and is not called, while late has to wait. The second raise adds late once
        // more, and that copy waits too, so "late" appears once.
        s.Add(() => { calls.Add("first"); s.Add(late); s.Remove(second); });
        s.Add(second);
        s.Raise();
        Assert.Equal(new[] { "first" }, calls);
        calls.Clear();
        s.Raise();
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        var s = new Signal<int>();
        int sum = 0;
        for (int i = 0; i < 10; i++) s.Add(v => sum += v);
        // Raises once before measuring, so that one-time costs of the first call stay out of the
        // count. The sum is then 10 listeners times 1001 raises, 10010.
        s.Raise(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) s.Raise(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10010, sum);
    }
}
