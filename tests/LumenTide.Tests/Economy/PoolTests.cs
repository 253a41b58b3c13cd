/*
 * Exercises the object pools: how copies are handed out, what odd requests give back, and how a
 * pooled object puts itself away after a delay. Crate is a PoolObject that counts its reuses, and
 * Crates() gives a template that builds them, so a test can follow single copies through f.Pools.
 * CreatePool has to come before ReuseObject, since a template without a pool yields null and a
 * warning. The delay test leaves the pools out and works on one crate directly.
 */
using LumenTide.Platform;
using LumenTide.Track;

namespace LumenTide.Tests.Economy;

public class PoolTests
{
    private sealed class Crate : PoolObject
    {
        public int Reuses;
        public override void OnObjectReuse() => Reuses++;
    }

    private static Template Crates() => new("Crate", e =>
    {
        var obj = e.CreateObject("Crate");
        obj.Add<Crate>();
        return obj;
    });

    [Fact]
    public void Copies_are_handed_out_in_turn_oldest_first_whether_or_not_still_out()
    {
        using var f = new EconomyFixture();
        var template = Crates();
        f.Pools.CreatePool(template, 3);
        var holder = f.Pools.HolderOf(template)!;
        Assert.Equal("Crate pool", holder.Name);
        Assert.All(holder.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));

        var handedOut = new List<Crate>();
        for (int i = 0; i < 6; i++)
        {
            var at = new Vec3(i + 1, 0f, 0f);
            if (i % 2 == 0)
            {
                f.Pools.ReuseObject(template, at, Quat.Identity);
                // The placing call's result is not used here, so the copy is looked up by its
                // position, which differs for each i.
                handedOut.Add(holder.Transform.Children.Select(c => c.SceneObject.Get<Crate>()!).Single(c => c.Transform.Position == at));
            }
            else handedOut.Add((Crate)f.Pools.ReuseObject(template)!);
        }

        var copies = holder.Transform.Children.Select(c => c.SceneObject.Get<Crate>()!).ToArray();
        // Three copies and six hand-outs give A B C A B C, although none was put away in between.
        Assert.Equal(copies.Concat(copies), handedOut);
        Assert.All(copies, c => Assert.Equal(2, c.Reuses));
        Assert.All(copies, c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.Equal(new Vec3(5f, 0f, 0f), copies[1].Transform.Position); // the fifth hand-out moved it
    }

    [Fact]
    public void A_pool_made_twice_keeps_its_first_size_and_faulty_hand_outs_warn_and_return_none()
    {
        using var f = new EconomyFixture();
        var log = f.Engine.Log;
        var crates = Crates();
        f.Pools.CreatePool(crates, 2);
        f.Pools.CreatePool(crates, 5);
        Assert.Single(log.Lines, l => l.Text == "Crate pool is already created!");
        Assert.Equal(2, f.Pools.HolderOf(crates)!.Transform.ChildCount);

        var empty = new Template("Empty", e => e.CreateObject("Empty"));
        f.Pools.CreatePool(empty, 0);
        Assert.True(f.Pools.HasPoolOf(empty));
        // The pool exists but holds no copy, so there is nothing to hand out.
        Assert.Null(f.Pools.ReuseObject(empty));

        var unknown = new Template("Ghost", e => e.CreateObject("Ghost"));
        Assert.False(f.Pools.HasPoolOf(unknown));
        Assert.Null(f.Pools.ReuseObject(unknown));
        Assert.True(log.Contains("There is no Ghost pool!"));

        // A copy without a pooled component is simply placed and shown.
        var plain = new Template("Plain", e => e.CreateObject("Plain"));
        f.Pools.CreatePool(plain, 1);
        f.Pools.ReuseObject(plain, new Vec3(3f, 0f, 0f), Quat.Identity);
        // Null does not mean failure here: the copy is handed out and keeps its last place, but it
        // has no PoolObject to return.
        Assert.Null(f.Pools.ReuseObject(plain));
        var copy = f.Pools.HolderOf(plain)!.Transform.GetChild(0);
        Assert.True(copy.SceneObject.ActiveSelf);
        Assert.Equal(new Vec3(3f, 0f, 0f), copy.Position);
    }

    // Each row: the requests made at the start, and the game seconds after which the object is put away.
    [Theory]
    [InlineData(new[] { 2f, 5f }, 2f)]        // the first pending request wins
    [InlineData(new[] { 2f, 0f, 5f }, 5f)]    // 0 here: put away at once, then a fresh request is honoured
    public void A_delayed_put_away_counts_game_time_and_the_first_request_wins(float[] requests, float after)
    {
        using var f = new EconomyFixture();
        var crate = f.Engine.CreateObject("Crate").Add<Crate>();
        foreach (float delay in requests)
        {
            if (delay > 0f) crate.Destroy(delay);
            else
            {
                // Destroy() switches the object off rather than removing it, and the pending
                // request goes with it: in the second row the 2 s request is dropped and the 5 s
                // one counts afresh.
                crate.Destroy();
                Assert.False(crate.SceneObject.ActiveSelf);
                crate.SceneObject.SetActive(true);
            }
        }

        // Frozen time holds the request back.
        f.Engine.Clock.TimeScale = 0f;
        f.Host.RunRealSeconds(after + 1f);
        Assert.True(crate.SceneObject.ActiveSelf);

        f.Engine.Clock.TimeScale = 1f;
        // Looks 0.1 s to either side of the due time, for the first row at 1.9 s and 2.1 s, so the
        // later 5 s request taking over would show.
        f.Host.RunRealSeconds(after - 0.1f);
        Assert.True(crate.SceneObject.ActiveSelf);
        f.Host.RunRealSeconds(0.2f);
        Assert.False(crate.SceneObject.ActiveSelf);
    }
}
