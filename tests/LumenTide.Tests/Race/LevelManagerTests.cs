using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
using LumenTide.Player;
using LumenTide.Race;
using LumenTide.Rivals;

namespace LumenTide.Tests.Race;

public class LevelManagerTests
{
    /// <summary>
    /// The level setup as a level holds it: a jet child tagged "Player" with a projector, a rival
    /// child tagged "Enemy" with its own projector, untagged scenery with a follower. Each row leaves
    /// out one thing the setup needs; "set" rivals took the level's values, "untouched" ones kept theirs.
    /// </summary>
    [Theory]
    [InlineData("whole level", true, "set,set", true)]
    [InlineData("no rivals", true, "", true)]
    [InlineData("no jet", false, "untouched,untouched", false)]
    [InlineData("no spline", true, "untouched,untouched", false)]
    [InlineData("an unset rival", true, "set,unset,untouched", false)]
    public void The_setup_copies_the_tuning_and_binds_the_spline_until_something_is_missing(
        string level, bool jetSet, string rivals, bool bound)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var spline = new Spline();
        spline.SetControlPoints(new[] { new Vec3(0, 0, 0), new Vec3(0, 0, 150), new Vec3(0, 0, 300) }, false);
        var root = e.CreateObject("Level");

        var jetObj = e.CreateObject("Jet", root.Transform);
        jetObj.Tag = "Player";
        var jetProjector = jetObj.Add<SplineProjector>();
        PlayerController? jet = null;
        if (level != "no jet")
        {
            jetObj.Add<PhysicsBody>(b => b.UseGravity = false);
            jetObj.Add<CapsuleCollider>();
            jet = jetObj.Add<PlayerController>(c => c.maxMoveSpeed = 20f);
        }
        var rivalObj = e.CreateObject("Rival", root.Transform);
        rivalObj.Tag = "Enemy";
        var rivalProjector = rivalObj.Add<SplineProjector>();
        var scenery = e.CreateObject("Drifting Log", root.Transform);
        var sceneryFollower = scenery.Add<SplineFollower>();

        var entries = rivals.Length == 0 ? Array.Empty<string>() : rivals.Split(',');
        var enemies = entries.Select((kind, i) => kind == "unset" ? null
            : e.CreateObject("Rival " + i).Add<Enemy>(r => { r.Speed = 1f; r.lvlLength = 1f; r.extraGravityInAir = 1f; })).ToArray();
        // A rival jitters its own speed when it is created; an untouched one keeps what it had then.
        var own = enemies.Select(r => r == null ? default : (r.Speed, r.defaultSpeed, r.lvlLength, r.extraGravityInAir)).ToArray();

        root.Add<LevelManager>(m =>
        {
            m.spline = level == "no spline" ? null : spline;
            m.extraGravity = 1.5f;
            m.extraGravityInAir = 2.5f;
            m.riverSpeed = 6f;
            m.botsExtraGravityInAir = 4.4f;
            m.enemiesSpeedModifier = 0.8f;
            m.enemies = enemies;
        });

        if (jet != null)
            Assert.Equal(jetSet ? (1.5f, 2.5f, 6f) : (0f, 3.8f, 7f), (jet.extraGravity, jet.extraGravityInAir, jet.riverSpeed));
        float length = (float)spline.LengthBetween(0.0, 1.0);
        for (int i = 0; i < entries.Length; i++)
        {
            var rival = enemies[i];
            if (rival == null) continue;
            var expected = entries[i] == "set" ? (16f, 16f, length, 4.4f) : own[i];
            Assert.Equal(expected, (rival.Speed, rival.defaultSpeed, rival.lvlLength, rival.extraGravityInAir));
        }
        Assert.Equal(bound, jetProjector.Spline == spline);
        Assert.Equal(bound, sceneryFollower.Spline == spline);
        Assert.Null(rivalProjector.Spline); // a rival binds its own spline components
        Assert.Equal(!bound, e.Log.Lines.Any(l => l.Level == LogLevel.Error));
    }
}
