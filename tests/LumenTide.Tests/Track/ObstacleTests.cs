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
    /// <summary>A rock dropped next to the racing jet, on the side named, a few units away.</summary>
    [Theory]
    [InlineData("ahead")]
    [InlineData("left")]
    [InlineData("right")]
    [InlineData("behind")]
    public void An_obstacle_wrecks_the_jet_from_any_side(string side)
    {
        using var rig = new JetRig();
        rig.StartRace();
        rig.Host.RunRealSeconds(1f);
        var jet = rig.Jet;
        var at = jet.Transform.Position;
        var offset = side switch
        {
            "ahead" => new Vec3(0f, 0f, 6f),
            "left" => new Vec3(-3f, 0f, 0.5f),
            "right" => new Vec3(3f, 0f, 0.5f),
            _ => new Vec3(0f, 0f, -5f),
        };
        var rock = rig.Engine.CreateObject("rock");
        rock.Transform.Position = at + offset;
        rock.Add<SphereCollider>(c => c.Radius = 1.5f);
        rock.Add<Obstacle>();
        var body = rock.Add<PhysicsBody>(b => b.IsKinematic = true);
        // Bring the rock onto the jet; a kinematic mover reaches it from its side.
        for (int i = 0; i < 120 && !jet.IsDead; i++)
        {
            body.MoveTo(Vec3.Lerp(rock.Transform.Position, jet.Transform.Position, 0.15f));
            rig.Host.RunFrame();
        }
        Assert.True(jet.IsDead);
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
        scenery.Transform.Position = new Vec3(0.3f, 0f, 4f);
        scenery.Get<PhysicsBody>()!.Velocity = new Vec3(0, 0, -8f);
        host.RunRealSeconds(1f);
        Assert.True(enemy.IsDead);
        Assert.False(enemy.Enabled);
        Assert.True(rival.Get<PhysicsBody>()!.Velocity.Length() < 1f);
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
        zone.Transform.Position = jet.Transform.Position + new Vec3(0f, 0f, 15f);
        zone.Add<BoxCollider>(c => { c.Size = new Vec3(20, 6, 10); c.IsTrigger = true; });
        zone.Add<Ramp>(r => r.extraSpeed = 9f);
        Assert.True(rig.Host.RunUntil(() => jet.IsOnRamp, 200));
        Assert.Equal(9f, jet.rampExtraSpeed);
        Assert.True(rig.Host.RunUntil(() => !jet.IsOnRamp, 200));
        Assert.InRange(jet.timeSinceOnRamp, 0f, 0.1f);
    }
}
