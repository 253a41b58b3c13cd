using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;
using LumenTide.Race;

namespace LumenTide.Bench;

/// <summary>
/// A racing level in the headless host, with the autopilot holding the finger. A race ends, so
/// the measurements set it up again before each round: the level loads afresh and races a few
/// seconds, so every pool, cache and list has reached its working size before timing starts.
/// </summary>
public sealed class RaceScene
{
    /// <summary>Frames raced after a restart before timing starts (five seconds).</summary>
    public const int LeadFrames = 300;

    /// <summary>The frames one timed round may use: twenty seconds, well inside the shortest race.</summary>
    public const int RoundFrames = 1200;

    private readonly int level;

    public RaceScene(int level = 2)
    {
        this.level = level;
        Game = new GameSetup();
        var options = LaunchCommand.For(Game).Parse(new[] { "--headless", "--level", level.ToString(), "--autoplay" }, out _)!;
        Host = new HeadlessHost();
        Game.Configure(Host.Engine, options);
        Restart();
    }

    public HeadlessHost Host { get; }
    public GameSetup Game { get; }
    public Engine Engine => Host.Engine;

    /// <summary>Loads the level again and races <see cref="LeadFrames"/> frames.</summary>
    public void Restart()
    {
        // The first time, the loading scene opens the level itself.
        if (Engine.Scenes.ActiveIndex == level)
        {
            // The finger comes up first, as a player's does between races: the new race starts on a fresh touch.
            Host.Up();
            Host.RunFrame();
            Engine.Scenes.Load(level);
        }
        for (int i = 0; i < 600 && Engine.Scenes.ActiveIndex != level; i++) Frame();
        for (int i = 0; i < LeadFrames; i++) Frame();
        if (!GameManager.GameStarted || GameManager.IsGameOver) throw new InvalidOperationException($"The race did not start (scene {Engine.Scenes.ActiveIndex}, started {GameManager.GameStarted}, over {GameManager.IsGameOver}).");
    }

    public void Frame()
    {
        if (Game.TryGetDrivenFinger(Host.Engine, out bool down, out var at)) Host.SetFinger(down, at);
        Host.RunFrame();
    }
}

/// <summary>A quick scenario on a race: each round starts from a fresh race a few seconds in.</summary>
public abstract class RaceScenario : IQuickScenario
{
    protected RaceScene? Race { get; private set; }

    public abstract string Name { get; }
    public abstract string Description { get; }
    public int RoundLength => RaceScene.RoundFrames;

    public Action Setup()
    {
        Race = new RaceScene();
        return Iteration(Race);
    }

    public void BeforeRound() => Race?.Restart();

    protected abstract Action Iteration(RaceScene race);
}

public sealed class RaceFrameQuick : RaceScenario
{
    public override string Name => "race-frame";
    public override string Description => "one 60 Hz frame of level 2 mid-race: physics, jet, camera rig, touch input, tweens, autopilot";
    public string? Baseline => "race-physics-step";
    protected override Action Iteration(RaceScene race) => race.Frame;
}

public sealed class RacePhysicsQuick : RaceScenario
{
    public override string Name => "race-physics-step";
    public override string Description => "the physics world's step alone for the same race scene (0.02 s)";

    protected override Action Iteration(RaceScene race)
    {
        var world = PhysicsWorld.Of(race.Engine);
        return () => world.Step(0.02f);
    }
}
