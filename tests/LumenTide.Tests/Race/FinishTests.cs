using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Particles;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
using LumenTide.Race;
using LumenTide.Rivals;
using LumenTide.Track;

namespace LumenTide.Tests.Race;

public class FinishTests
{
    /// <summary>
    /// The level's finish line, built as the levels build it, crossed by each kind of object in
    /// each state of the race: only the player on a running race wins, every rival ends its race.
    /// </summary>
    [Theory]
    [InlineData("Player", "racing", "win")]
    [InlineData("Player", "lost", "lost")]
    [InlineData("Player", "won", "won")]
    [InlineData("Enemy", "racing", "rival ended")]
    [InlineData("Enemy", "won", "rival ended")]
    [InlineData("Enemy without a rival", "racing", "error")]
    [InlineData("Untagged", "racing", "nothing")]
    public void Crossing_the_finish(string crosser, string race, string outcome)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.CreateObject("GameManager").Add<GameManager>(g => g.gameConfig = new GameConfig());
        var spline = new Spline();
        spline.SetControlPoints(new[] { new Vec3(0, 0, 0), new Vec3(0, 0, 150), new Vec3(0, 0, 300) }, false);
        var line = TrackObjectBuilder.FinishLine(e, e.CreateObject("Level").Transform, spline, 0.8, 30f);
        Assert.Equal(0.8, Finish.Percent, 6);

        var racer = e.CreateObject(crosser);
        racer.Tag = crosser.StartsWith("Enemy") ? "Enemy" : crosser;
        racer.Transform.Position = new Vec3(0, 1, 200);
        racer.Add<SphereCollider>(c => c.Radius = 1f);
        racer.Add<PhysicsBody>(b => { b.UseGravity = false; b.Velocity = new Vec3(0, 0, 30f); });
        var rival = crosser == "Enemy" ? racer.Add<Enemy>() : null;
        rival?.StartRace(); // a rival waits, disabled, until its race starts
        if (race == "lost") GameManager.Instance.Lose(0f);
        if (race == "won") GameManager.Instance.Win(0f);
        int overs = 0, botFinishes = 0;
        GameManager.OnGameOver.Add(_ => overs++);
        Enemy.OnBotFinish.Add(_ => botFinishes++);

        host.RunRealSeconds(2f);
        Assert.True(racer.Transform.Position.Z > 245f);

        Assert.Equal(outcome == "win" ? 1 : 0, overs);
        // The race keeps the state it had, unless this crossing won it.
        Assert.Equal(race == "won" || outcome == "win", GameManager.DidWin);
        Assert.Equal(race != "racing" || outcome == "win", GameManager.IsGameOver);
        Assert.Equal(outcome == "win", line.Get<Finish>()!.particleSystem!.IsPlaying);
        Assert.Equal(outcome == "rival ended" ? 1 : 0, botFinishes);
        if (rival != null) Assert.False(rival.Enabled);
        Assert.Equal(outcome == "error", e.Log.Lines.Any(l => l.Level == LogLevel.Error));
    }
}
