using BenchmarkDotNet.Attributes;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;

namespace LumenTide.Bench;

/// <summary>
/// The race figures under BenchmarkDotNet: a whole frame of level 2 with its own rivals or a
/// hundred, and the physics step alone. A race has an end, so every iteration starts from a fresh
/// race a few seconds in and runs fewer frames than the shortest race lasts.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(RaceScene.RoundFrames, 1)]
public class RaceBenchmark
{
    private RaceScene race = null!;
    private PhysicsWorld world = null!;

    /// <summary>0: the level's own rivals.</summary>
    [Params(0, 100)]
    public int Rivals { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        race = new RaceScene(rivals: Rivals);
        world = PhysicsWorld.Of(race.Engine);
    }

    [IterationSetup]
    public void FreshRace() => race.Restart();

    [GlobalCleanup]
    public void Cleanup() => race.Host.Dispose();

    [Benchmark(Description = "One race frame")]
    public void Frame() => race.Frame();

    [Benchmark(Description = "The physics step alone")]
    public void PhysicsStep() => world.Step(0.02f);
}

/// <summary>What 1,000 objects without per-frame hooks add to a frame, under BenchmarkDotNet.</summary>
[MemoryDiagnoser]
public class IdleObjectsBenchmark
{
    private HeadlessHost empty = null!;
    private Action idle = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = new HeadlessHost();
        idle = new IdleObjectsQuick().Setup();
    }

    [Benchmark(Baseline = true, Description = "Empty engine frame")]
    public void Empty() => empty.RunFrame();

    [Benchmark(Description = "Frame with 1,000 hookless objects")]
    public void Idle() => idle();
}
