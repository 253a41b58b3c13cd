using LumenTide.Economy;
using LumenTide.Player;
using LumenTide.Track;
using LumenTide.UI;

namespace LumenTide.Tests.Economy;

public class CashTests
{
    // A hand-edited save can hold a balance or a level number near the top of what the counter holds.
    [Fact]
    public void Pay_at_the_top_of_the_counter_keeps_the_balance_there_instead_of_a_debt()
    {
        using var f = new EconomyFixture();
        f.Cash.cash = int.MaxValue - 10;
        f.Cash.AddCash(150);
        Assert.Equal(int.MaxValue, f.Cash.Cash);
        Assert.Equal(int.MaxValue, SaveSystem.Instance.Data.cash);

        SaveSystem.Instance.Data.actualLevelNumber = int.MaxValue;
        Assert.Equal(int.MaxValue, UIManager.CurrentLevelReward());
    }

    // A flip pays through an ordinary pickup dropped at the jet 0.1 s of game time later; a freeze
    // right after the flip (as the flip lesson does) holds the drop back until time runs.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_flip_drops_one_pickup_at_the_jet_that_is_collected_like_any_other(bool frozenAfterFlip)
    {
        using var f = new EconomyFixture();
        var jetAt = new Vec3(40f, 2f, 0f);
        f.StandInJet(jetAt);
        f.Host.RunFrames(2);
        PlayerController.OnFullFlip.Raise();
        if (frozenAfterFlip)
        {
            f.Engine.Clock.TimeScale = 0f;
            f.Host.RunRealSeconds(1f);
            Assert.Empty(f.Engine.FindAll<Collectable>());
            f.Engine.Clock.TimeScale = 1f;
        }

        f.Host.RunRealSeconds(0.08f);
        Assert.Empty(f.Engine.FindAll<Collectable>());
        f.Host.RunRealSeconds(0.04f);
        var dropped = Assert.Single(f.Engine.FindAll<Collectable>());
        Assert.Equal(jetAt, dropped.Transform.Position);

        f.Host.RunRealSeconds(0.5f);
        Assert.Equal(5, f.Cash.Cash);
        Assert.False(dropped.SceneObject.ActiveSelf);
    }

    // A flip's pickup that has flown to the counter is the one the next flip drops, wherever the jet is then.
    [Fact]
    public void Flip_after_flip_hands_out_the_same_copy_again_and_each_pays()
    {
        using var f = new EconomyFixture();
        var jet = f.StandInJet(new Vec3(40f, 2f, 0f));
        f.Host.RunFrames(2);
        Collectable? first = null;
        for (int flip = 1; flip <= 3; flip++) // within the stand-in's time awake
        {
            var at = new Vec3(40f + 10f * flip, 2f, 0f);
            jet.Transform.Position = at;
            f.Host.RunFrames(2);
            PlayerController.OnFullFlip.Raise();
            f.Host.RunRealSeconds(0.12f);
            var dropped = Assert.Single(f.Engine.FindAll<Collectable>());
            first ??= dropped;
            Assert.Same(first, dropped);
            Assert.Equal(at, dropped.Transform.Position);
            Assert.Equal(dropped.Transform, dropped.model!.Parent);

            f.Host.RunRealSeconds(0.5f);
            Assert.Equal(5 * flip, f.Cash.Cash);
            Assert.False(dropped.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_first_flip_of_a_race_pays_through_the_copy_put_away_as_the_race_started()
    {
        using var f = new EconomyFixture();
        f.StandInJet(new Vec3(40f, 2f, 0f));
        f.Host.RunFrames(2);
        Assert.Equal(0, f.Cash.Cash); // the run's cash keeper is there as the race starts
        LumenTide.Race.GameManager.OnGameStarted.Raise();
        f.Host.RunFrames(2);
        Assert.Empty(f.Engine.FindAll<Collectable>()); // put away, not lying on the water

        // The drop, 0.1 s after the flip, hands out the copy. A copy made then costs ~70 KB here (the
        // pickup, its coin, its trigger); what is left is the physics meeting a first trigger (~3 KB).
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayerController.OnFullFlip.Raise();
        for (int frame = 0; frame < 7; frame++) f.Host.RunFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Single(f.Engine.FindAll<Collectable>());
        Assert.InRange(allocated, 0, 8_000);
        f.Host.RunRealSeconds(0.5f);
        Assert.Equal(5, f.Cash.Cash);
    }
}
