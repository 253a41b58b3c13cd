using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;
using LumenTide.Race;

namespace LumenTide.Bench;

/// <summary>
/// A racing level in the headless host, with the autopilot holding the finger: the cost of one
/// whole frame (physics and game code), next to the physics step alone for the same scene.
/// </summary>
public static class RaceScene
{
    public static (HeadlessHost host, GameSetup game) Start(int level = 2)
    {
        var game = new GameSetup();
        var options = LaunchCommand.For(game).Parse(new[] { "--headless", "--level", level.ToString(), "--autoplay" }, out _)!;
        var host = new HeadlessHost();
        game.Configure(host.Engine, options);
        // Race a while so every pool, cache and list has reached its working size.
        for (int i = 0; i < 600; i++) Frame(host, game);
        if (!GameManager.GameStarted) throw new InvalidOperationException("The race did not start.");
        return (host, game);
    }

    public static void Frame(HeadlessHost host, GameSetup game)
    {
        if (game.TryGetDrivenFinger(host.Engine, out bool down, out var at)) host.SetFinger(down, at);
        host.RunFrame();
    }
}

public sealed class RaceFrameQuick : IQuickScenario
{
    public string Name => "race-frame";
    public string Description => "one 60 Hz frame of level 2 mid-race: physics, jet, camera rig, touch input, tweens, autopilot";

    public Action Setup()
    {
        var (host, game) = RaceScene.Start();
        return () => RaceScene.Frame(host, game);
    }
}

public sealed class RacePhysicsQuick : IQuickScenario
{
    public string Name => "race-physics-step";
    public string Description => "the physics world's step alone for the same race scene (0.02 s)";

    public Action Setup()
    {
        var (host, _) = RaceScene.Start();
        var world = PhysicsWorld.Of(host.Engine);
        return () => world.Step(0.02f);
    }
}
