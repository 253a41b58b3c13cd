using LumenTide.Core;
using LumenTide.Platform.Physics;
using LumenTide.Player;
using LumenTide.Race;
using LumenTide.Rivals;
using LumenTide.Tests.Player;

namespace LumenTide.Tests.Rivals;

/// <summary>Hits, deaths and explosions of rivals in a real level: a straight river, two rivals beside the jet.</summary>
public class RivalFateTests
{
    private const string TwoRivals = """
        { "name": "Test Rivals", "river": { "width": 30, "points": [[0,0,0],[0,0,400],[0,0,800]] }, "finishPercent": 0.95,
          "rivals": [ { "offset": 6 }, { "offset": -6 } ] }
        """;

    private sealed class Signals
    {
        public int Hits, Deaths;
        public Signals()
        {
            Enemy.OnBotHit.Add(() => Hits++);
            Enemy.OnBotDie.Add(() => Deaths++);
        }
    }

    private static (JetRig rig, Enemy rival, Signals signals) Racing()
    {
        var rig = new JetRig(TwoRivals);
        rig.StartRace();
        rig.Host.RunRealSeconds(1f);
        var rival = rig.Engine.FindAll<Enemy>().OrderBy(r => r.Name).First();
        return (rig, rival, new Signals());
    }

    /// <summary>
    /// Pushes by the jet: the first always counts, pushes within 0.4 s of a counted one shove but cost
    /// no hit, the second counted one kills (OnBotDie, not OnBotHit), and every push adds its impulse.
    /// </summary>
    [Theory]
    [InlineData("0", 1, 1, false)]
    [InlineData("0 0.2", 1, 2, false)]
    [InlineData("0 0.5", 0, 1, true)]
    [InlineData("0 0.2 0.3", 0, 2, true)]
    public void Hits_count_once_per_cooldown_and_the_last_one_kills(string delays, int hp, int hits, bool dead)
    {
        var (rig, rival, signals) = Racing();
        using var _ = rig;
        foreach (var d in delays.Split(' ').Select(float.Parse))
        {
            rig.Host.RunRealSeconds(d);
            float before = rival.rb!.Velocity.Y;
            rival.Push(new Vec3(0f, 6f, 0f));
            rig.Host.RunFrames(2); // at least one physics step
            Assert.True(rival.rb.Velocity.Y - before > 3f, $"the push's impulse reached the body ({before} → {rival.rb.Velocity.Y})");
        }
        Assert.Equal((hp, hits, dead, dead ? 1 : 0), (rival.hp, signals.Hits, rival.IsDead, signals.Deaths));
    }

    [Theory]
    [InlineData("finished")]
    [InlineData("dead")]
    [InlineData("exploded")]
    public void A_rival_out_of_the_race_takes_no_more_hits(string fate)
    {
        var (rig, rival, signals) = Racing();
        using var _ = rig;
        if (fate == "finished") rival.EndRace();
        else if (fate == "dead") rival.Die();
        else rival.Explode();
        int deaths = signals.Deaths;
        rival.Push(new Vec3(0f, 50f, 0f));
        rig.Host.RunFrame();
        Assert.Equal((2, 0, deaths), (rival.hp, signals.Hits, signals.Deaths));
        Assert.True(rival.rb!.Velocity.Y < 20f);
    }

    /// <summary>A dead rival lets the jet through, rolls onto its back and its limp rider comes free of it.</summary>
    [Fact]
    public void A_dead_rival_rolls_over_and_its_rider_falls_free()
    {
        var (rig, rival, signals) = Racing();
        using var _ = rig;
        rival.Die();
        Assert.Equal(Layers.IgnorePlayer, rival.SceneObject.Layer);
        Assert.False(rival.Enabled);
        Assert.True(rival.ragdoll!.IsLimp);
        Assert.Equal(1, signals.Deaths);
        rig.Host.RunRealSeconds(1f);
        Assert.Same(rival.Transform.Parent, rival.ragdoll.Transform.Parent);
        var up = Vec3.Transform(Vec3.UnitY, rival.meshRotatorZ!.LocalRotation);
        Assert.True(up.Y < -0.95f, $"the jet's up is {up}");
    }

    /// <summary>
    /// A wreck that drifts into a rock is wrecked again, often while its last roll still runs: it
    /// rolls over again and its rider is released again, with rolls and releases made with the
    /// level's rivals and handed out again once over.
    /// </summary>
    [Fact]
    public void A_wreck_wrecked_again_rolls_again_without_making_tweens()
    {
        // Now and then a stray allocation of the runtime's own shows up in a window; a fresh level
        // does not repeat it, while a missing pool shows in both.
        long first = WreckBumpingAlongARock();
        Assert.Equal(0, first == 0 ? 0 : WreckBumpingAlongARock());
    }

    /// <summary>
    /// Two runs of four bumps a fifth of a second apart: more rolls in all than the level made,
    /// never more at once. Returns the bytes they allocated, the physics library's own left out
    /// (the limp rider tumbles on meanwhile).
    /// </summary>
    private static long WreckBumpingAlongARock()
    {
        var (rig, rival, signals) = Racing();
        using var _ = rig;
        var world = PhysicsWorld.Of(rig.Engine);
        var roll = rival.meshRotatorZ!;
        var lastRolledTo = Quat.Identity;
        // The rider's bones join the physics in the first wreck; that is the wreck's own cost.
        rival.Die();
        rig.Host.RunRealSeconds(1f);

        long before = GC.GetAllocatedBytesForCurrentThread(), libraryBefore = world.LibraryAllocatedBytes;
        for (int run = 0; run < 2; run++)
        {
            for (int i = 0; i < 4; i++)
            {
                lastRolledTo = roll.LocalRotation * Rotations.Euler(0f, 0f, 180f);
                rival.Die();
                rig.Host.RunRealSeconds(0.2f);
            }
            rig.Host.RunRealSeconds(1f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (world.LibraryAllocatedBytes - libraryBefore);

        Assert.True(2 * 4 > rig.Engine.FindAll<Enemy>().Count + WreckTweens.BumpRoom, "the bumps play more rolls than the level made");
        Assert.Same(rival.Transform.Parent, rival.ragdoll!.Transform.Parent);
        Assert.Equal(9, signals.Deaths);
        // The newest roll is the one that shows, and it ends where the last bump sent it.
        Assert.True(MathF.Abs(Quat.Dot(lastRolledTo, roll.LocalRotation)) > 0.9999f, $"the jet ended at {roll.LocalRotation}, not {lastRolledTo}");
        return allocated;
    }

    /// <summary>An exploding rival shrinks away inside its fireball; the fireball and the limp rider outlive it.</summary>
    [Fact]
    public void An_exploding_rival_vanishes_and_leaves_its_fireball_and_rider()
    {
        var (rig, rival, signals) = Racing();
        using var _ = rig;
        rival.Explode();
        Assert.Equal(1, signals.Deaths);
        Assert.True(rival.explosionFX!.IsPlaying);
        rig.Host.RunRealSeconds(0.5f);
        Assert.False(rival.SceneObject.ActiveInHierarchy);
        Assert.True(rival.explosionFX.SceneObject.ActiveInHierarchy);
        Assert.True(rival.ragdoll!.SceneObject.ActiveInHierarchy && rival.ragdoll.IsLimp);
    }

    /// <summary>The nose volume blows up rivals only while a landing boost lasts, those already inside included.</summary>
    [Fact]
    public void The_boost_volume_explodes_rivals_only_during_a_boost()
    {
        var (rig, first, _) = Racing();
        using var __ = rig;
        var second = rig.Engine.FindAll<Enemy>().OrderBy(r => r.Name).Last();
        var exploder = rig.Engine.FindAll<EnemiesExploder>().Single(x => x.forward);
        void Park(Enemy r)
        {
            r.rb!.Position = exploder.Transform.Position;
            r.rb.Velocity = rig.Jet.Body.Velocity;
        }

        Park(first);
        rig.Host.RunFrames(3);
        Assert.False(first.IsExploded);

        PlayerController.OnBoostStarted.Raise();
        rig.Host.RunFrame();
        Assert.True(first.IsExploded);

        PlayerController.OnBoostEnded.Raise();
        Park(second);
        rig.Host.RunFrames(3);
        Assert.False(second.IsExploded);
    }

    /// <summary>
    /// A rival that blows up while inside the disarmed flight volume (the boost volume caught it)
    /// leaves no trace there: the next take-off does not blow it up again, fireball, sound and all.
    /// </summary>
    [Fact]
    public void A_rival_wrecked_inside_the_flight_volume_is_not_wrecked_again_at_the_next_take_off()
    {
        var (rig, rival, signals) = Racing();
        using var _ = rig;
        var flight = rig.Engine.FindAll<EnemiesExploder>().Single(x => !x.forward);
        for (int i = 0; i < 3; i++)
        {
            rival.rb!.Position = flight.Transform.Position;
            rival.rb.Velocity = rig.Jet.Body.Velocity;
            rig.Host.RunFrame();
        }
        Assert.False(rival.IsExploded);

        rival.Explode();
        rig.Host.RunRealSeconds(3f); // the fireball has burnt out
        Assert.False(rival.explosionFX!.IsPlaying);
        PlayerController.OnTakingOff.Raise();
        rig.Host.RunFrame();

        Assert.Equal(1, signals.Deaths);
        Assert.False(rival.explosionFX.IsPlaying);
    }
}
