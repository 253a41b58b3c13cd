using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Player;
using LumenTide.Race;
using LumenTide.Rivals;
using LumenTide.Tests.Player;

namespace LumenTide.Tests.Rivals;

/// <summary>Rivals in a real level: a straight river with the default start grid.</summary>
public class RivalRaceTests
{
    private static bool IsBelow(Platform.SceneTransform t, Platform.SceneTransform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static Enemy[] Rivals(JetRig rig) => rig.Engine.FindAll<Enemy>().OrderBy(r => r.Name).ToArray();

    [Fact]
    public void Rivals_wait_on_the_grid_then_race_down_their_lanes()
    {
        using var rig = new JetRig();
        var rivals = Rivals(rig);
        Assert.Equal(5, rivals.Length);
        rig.Host.RunRealSeconds(2.5f);
        var held = rivals.Select(r => r.Transform.Position).ToArray();
        Assert.All(rivals, r => Assert.True(r.rb!.IsKinematic && !r.Enabled));

        rig.StartRace();
        rig.Host.RunRealSeconds(8f);
        for (int i = 0; i < rivals.Length; i++)
        {
            var r = rivals[i];
            Assert.True(r.IsRacing);
            Assert.True(r.Transform.Position.Z - held[i].Z > 120f, $"{r.Name} made only {r.Transform.Position.Z - held[i].Z}");
            Assert.InRange(r.Transform.Position.X, -15f, 15f); // still on the water
            Assert.Equal(0, r.Recoveries);
        }
    }

    /// <summary>
    /// A rival knocked far below the river is put back in its lane after a second, one left far
    /// behind its chase point after two, each with a warning, and races on.
    /// </summary>
    [Theory]
    [InlineData("fell off the river")]
    [InlineData("was left behind")]
    public void A_lost_rival_is_put_back_on_the_river(string why)
    {
        using var rig = new JetRig();
        var rival = Rivals(rig)[0];
        rig.StartRace();
        rig.Host.RunRealSeconds(3f);
        var body = rival.rb!;
        if (why == "fell off the river") body.Position = body.Position - new Vec3(0f, 40f, 0f);
        else body.Position = body.Position - rival.followerT!.Forward * 80f;
        body.Velocity = Vec3.Zero;
        rig.Host.RunRealSeconds(3f);
        Assert.Equal(1, rival.Recoveries);
        Assert.Contains(rig.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(rival.Name + " " + why));
        Assert.InRange(rival.height, -2f, 4f);
        Assert.True(Vec3.Distance(rival.followerT!.Position, rival.Transform.Position) < 40f);
        Assert.True(rival.IsRacing);
    }

    /// <summary>
    /// The lane routine's timing: the first change comes 2 to 4 s after the start and eases across in
    /// 0.8 to 1.5 s with the lane pull doubled; the next one waits at least a second after it.
    /// </summary>
    [Fact]
    public void Lane_changes_keep_their_timing()
    {
        using var rig = new JetRig();
        var rival = Rivals(rig)[0];
        rival.avoidObstacles = false; // the routine's own timing, without early changes to dodge the jet
        rig.StartRace();
        float start = rig.Engine.Clock.Time;
        var changes = new List<(float from, float to)>();
        float? changeStart = null;
        float last = rival.splineOffset.X;
        bool doubledDuringChange = true;
        while (rig.Engine.Clock.Time - start < 12f)
        {
            rig.Host.RunFrame();
            float now = rig.Engine.Clock.Time - start;
            float x = rival.splineOffset.X;
            bool moving = MathF.Abs(x - last) > 1e-5f;
            if (moving && changeStart == null) changeStart = now - rig.Engine.Clock.DeltaTime;
            // The last step of a change lands on the new lane and takes the pull back in the same frame.
            if (moving && changeStart != null && now - changeStart.Value < 0.75f && rival.splineAligningCoef != 1f) doubledDuringChange = false;
            if (!moving && changeStart != null)
            {
                changes.Add((changeStart.Value, now - rig.Engine.Clock.DeltaTime));
                changeStart = null;
            }
            last = x;
        }
        Assert.True(changes.Count >= 2, $"{changes.Count} lane changes");
        var seen = string.Join(", ", changes.Select(c => $"{c.from:F2}-{c.to:F2}"));
        Assert.True(changes[0].from is >= 1.95f and <= 4.05f, seen);
        foreach (var (from, to) in changes) Assert.True(to - from is >= 0.75f and <= 1.55f, seen);
        Assert.True(changes[1].from - changes[0].to >= 0.95f, seen);
        Assert.True(doubledDuringChange);
        // Each change takes its doubling back: the pull never builds up.
        Assert.Contains(rival.splineAligningCoef, new[] { 0.5f, 1f });
    }

    /// <summary>The place counts the rivals ahead along the river while racing, and on a win those home before the jet.</summary>
    [Fact]
    public void The_place_follows_the_race()
    {
        using var rig = new JetRig();
        var rivals = Rivals(rig);
        rig.StartRace();
        rig.Host.Up(); // no throttle: the rivals draw away
        rig.Host.RunRealSeconds(6f);
        Assert.Equal(6, RacePlace.Racers);
        Assert.Equal(6, RacePlace.Place);

        rivals[0].EndRace();
        rivals[1].Die();
        GameManager.Instance.Win(0f);
        rig.Host.RunFrames(5);
        Assert.Equal(2, RacePlace.Place);
    }

    /// <summary>A lost race turns the rider into a ragdoll on real joints that comes off the jet and stays in one piece.</summary>
    [Fact]
    public void A_lost_race_turns_the_rider_into_a_ragdoll_that_leaves_the_jet()
    {
        using var rig = new JetRig();
        rig.StartRace();
        rig.Host.RunRealSeconds(2f);
        var player = rig.Jet.SceneObject.Get<LumenTide.Player.Player>()!;
        var ragdoll = player.ragdoll!;
        Assert.False(ragdoll.IsLimp);
        Assert.True(player.animationScript!.animator!.Enabled);

        rig.Jet.Die();
        rig.Host.RunFrames(2);
        Assert.True(ragdoll.IsLimp);
        Assert.False(player.animationScript.animator.Enabled);
        Assert.All(ragdoll.SceneObject.GetAllInChildren<BallJoint>(), j => Assert.True(j.IsConnected));
        Assert.True(IsBelow(ragdoll.Transform, rig.Jet.Transform)); // still seated until it comes free

        rig.Host.RunRealSeconds(0.35f);
        Assert.Same(rig.Jet.Transform.Parent, ragdoll.Transform.Parent);
        var hips = ragdoll.hips!;
        var torso = ragdoll.SceneObject.Transform.Find("Torso")!;
        float joint = Vec3.Distance(hips.Position, torso.Position);
        rig.Host.RunRealSeconds(2f);
        Assert.True(Vec3.Distance(hips.Position, rig.Jet.Transform.Position) > 1.5f);
        Assert.True(MathF.Abs(joint - Vec3.Distance(hips.Position, torso.Position)) < 0.05f); // the joint holds
    }

    /// <summary>The rider follows the race and the jet's flights and boosts; after the race only the effects react.</summary>
    [Theory]
    [InlineData("start", AnimationStates.Drive)]
    [InlineData("start boost", AnimationStates.SpeedDrive)]
    [InlineData("start boost takeoff land", AnimationStates.SpeedDrive)]
    [InlineData("start boost takeoff boost-end", AnimationStates.InAir)]
    [InlineData("start boost takeoff boost-end land", AnimationStates.Drive)]
    [InlineData("start takeoff land", AnimationStates.Drive)]
    [InlineData("start win boost", AnimationStates.Win)]
    public void The_rider_animation_follows_the_race(string events, AnimationStates expected)
    {
        using var rig = new JetRig();
        var player = rig.Jet.SceneObject.Get<LumenTide.Player.Player>()!;
        var animator = player.animationScript!.animator!;
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "start": rig.StartRace(); break;
                case "boost": PlayerController.OnBoostStarted.Raise(); break;
                case "boost-end": PlayerController.OnBoostEnded.Raise(); break;
                case "takeoff": PlayerController.OnTakingOff.Raise(); break;
                case "land": PlayerController.OnLanding.Raise(); break;
                case "win": GameManager.Instance.Win(0f); break;
            }
        }
        int state = animator.GetInt("AnimationState");
        if (expected == AnimationStates.Win)
        {
            Assert.Contains(state, new[] { (int)AnimationStates.Win, (int)AnimationStates.Win1 });
            Assert.Equal(0f, player.animationScript.rightHand!.Weight);
            Assert.True(player.boostFX!.IsPlaying); // the effect still plays
        }
        else Assert.Equal((int)expected, state);
    }
}
