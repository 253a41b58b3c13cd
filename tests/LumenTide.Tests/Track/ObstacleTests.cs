/*
 * Runs obstacles and ramps through the physics step and checks what touching them does to the jet,
 * to a rival and to an untagged body. The jet tests use JetRig, a river with a racing jet, and
 * place the object in the level data or beside the moving jet. The rival test needs no level: it
 * builds a bare rock and two bodies on a headless host. Outcomes are read from the racers' state
 * after enough frames for contact.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Race;
using LumenTide.Rivals;
using LumenTide.Tests.Player;
using LumenTide.Track;

namespace LumenTide.Tests.Track;

public class ObstacleTests
{
    /// <summary>
    /// Every obstacle kind the levels ship, built as the levels build it, against the real jet.
    /// "ahead": the obstacle stands in the river and the jet drives into it; the other sides bring
    /// the same obstacle onto the racing jet on a kinematic mover, as a rival's wreck might.
    /// </summary>
    [Theory]
    [InlineData("rock", "ahead")]
    [InlineData("log", "ahead")]
    [InlineData("buoy", "ahead")]
    [InlineData("rock", "left")]
    [InlineData("log", "right")]
    [InlineData("buoy", "behind")]
    [InlineData("log", "behind")]
    public void Every_obstacle_kind_wrecks_the_jet_from_any_side(string kind, string side)
    {
        // The obstacle list is spliced in just before the finishPercent key. Replace changes
        // nothing if that key is not in the level text, and the jet would then meet no obstacle
        // and fail the test.
        string level = side == "ahead"
            ? JetRig.StraightRiver.Replace("\"finishPercent\"",
                $"\"obstacles\": [{{ \"percent\": 0.06, \"offset\": 0, \"kind\": \"{kind}\", \"size\": 3 }}], \"finishPercent\"")
            : JetRig.StraightRiver;
        using var rig = new JetRig(level);
        rig.StartRace();
        var jet = rig.Jet;
        if (side != "ahead")
        {
            // The jet gets a second to pick up speed, so the obstacle is brought onto a racing
            // jet.
            rig.Host.RunRealSeconds(1f);
            var spline = rig.Engine.FindFirst<LevelManager>()!.spline!;
            var obstacle = TrackObjectBuilder.Obstacle(rig.Engine, spline, new ObstacleData { kind = kind, size = 3f }, 0);
            // Overrides the place the builder gave it on the spline: 6 units to a side, or 8
            // behind for the remaining case.
            obstacle.Transform.Position = jet.Transform.Position + side switch
            {
                "left" => new Vec3(-6f, 0f, 0.5f),
                "right" => new Vec3(6f, 0f, 0.5f),
                _ => new Vec3(0f, 0f, -8f),
            };
            var mover = obstacle.Add<PhysicsBody>(b => b.IsKinematic = true);
            // Aims at the jet's current position each frame. Against a standing jet a gap of 8
            // would shrink to 4.8, then 2.88; the loop gives up after 120 frames.
            for (int i = 0; i < 120 && !jet.IsDead; i++)
            {
                // Closes 40% of the gap a frame: enough to catch the jet from behind at full speed.
                mover.MoveTo(Vec3.Lerp(obstacle.Transform.Position, jet.Transform.Position, 0.4f));
                rig.Host.RunFrame();
            }
        }
        else
        {
            // The result is not checked here, because the assertion below reports a timeout with
            // the obstacle's kind.
            rig.Host.RunUntil(() => jet.IsDead, 60 * 8);
        }
        Assert.True(jet.IsDead, $"the {kind} did not wreck the jet");
        Assert.True(GameManager.IsGameOver);
        Assert.False(GameManager.DidWin);
    }

    [Fact]
    public void A_rival_that_touches_an_obstacle_dies_and_stops_while_other_tags_pass_unharmed()
    {
        using var host = new LumenTide.Platform.Hosting.HeadlessHost();
        var e = host.Engine;
        var rock = e.CreateObject("rock");
        rock.Add<BoxCollider>(c => c.Size = new Vec3(2, 2, 2));
        rock.Add<Obstacle>();

        // Starts 4 units before the rock at 8 units a second without gravity. The rock's face is
        // at -1 and the radius 0.5, so contact comes after 2.5 units, about 0.3 s, well inside the
        // second that is run.
        SceneObject Racer(string tag, float x)
        {
            var obj = e.CreateObject(tag);
            obj.Tag = tag;
            obj.Transform.Position = new Vec3(x, 0f, -4f);
            obj.Add<PhysicsBody>(b => { b.UseGravity = false; b.Velocity = new Vec3(0, 0, 8f); });
            obj.Add<SphereCollider>(c => c.Radius = 0.5f);
            return obj;
        }
        var rival = Racer("Enemy", 0f);
        var enemy = rival.Add<Enemy>();
        var scenery = Racer("Untagged", 0.3f);
        // Moved to the far side before any frame runs; at 0.3 apart the two spheres of radius 0.5
        // would overlap.
        scenery.Transform.Position = new Vec3(0.3f, 0f, 4f);
        // It comes in at a slant: a wreck would stop it dead, a plain collision keeps it sliding along the face.
        scenery.Get<PhysicsBody>()!.Velocity = new Vec3(3f, 0, -8f);
        var sceneryLog = scenery.Add<LumenTide.Tests.Physics.ContactLog>();
        host.RunRealSeconds(1f);
        Assert.True(enemy.IsDead);
        Assert.False(enemy.Enabled);
        Assert.True(rival.Get<PhysicsBody>()!.Velocity.Length() < 1f);
        // Proves that the body did touch the rock, without which its remaining sideways speed
        // would say nothing.
        Assert.Contains("hit:rock", sceneryLog.Events);
        Assert.True(scenery.Get<PhysicsBody>()!.Velocity.X > 1f, "the obstacle stopped an untagged body");
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Ramps_speed_the_jet_up_only_while_it_is_inside_and_default_to_five()
    {
        Assert.Equal(5f, new Ramp().extraSpeed);
        using var rig = new JetRig();
        rig.StartRace();
        rig.Host.RunRealSeconds(1f);
        var jet = rig.Jet;
        var zone = rig.Engine.CreateObject("ramp zone");
        zone.Tag = "Ramp";
        // The zone is 10 long and centred 15 ahead, so it spans 10 to 20 units in front and the
        // jet starts outside it.
        zone.Transform.Position = jet.Transform.Position + new Vec3(0f, 0f, 15f);
        zone.Add<BoxCollider>(c => { c.Size = new Vec3(20, 6, 10); c.IsTrigger = true; });
        // Differs from the default of 5, so the check below shows that the jet took this ramp's
        // own value.
        zone.Add<Ramp>(r => r.extraSpeed = 9f);
        Assert.True(rig.Host.RunUntil(() => jet.IsOnRamp, 200));
        Assert.Equal(9f, jet.rampExtraSpeed);
        Assert.True(rig.Host.RunUntil(() => !jet.IsOnRamp, 200));
        // A small value here means the timer counts from leaving the ramp, not from entering it.
        Assert.InRange(jet.timeSinceOnRamp, 0f, 0.1f);
    }
}
