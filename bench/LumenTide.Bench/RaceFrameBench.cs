using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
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
    private readonly int extraBodies;
    private readonly int rivals;
    private readonly int lead;

    /// <param name="extraBodies">Loose boxes dropped on the banks along the river at every load, to see what bodies cost.</param>
    /// <param name="rivals">Rivals on the river at every load; 0 keeps the level's own grid.</param>
    /// <param name="lead">Frames raced after the start before a round is timed.</param>
    public RaceScene(int level = 2, int extraBodies = 0, int rivals = 0, int lead = LeadFrames)
    {
        this.level = level;
        this.lead = lead;
        this.extraBodies = extraBodies;
        this.rivals = rivals;
        Game = new GameSetup();
        var options = LaunchCommand.For(Game).Parse(new[] { "--headless", "--level", level.ToString(), "--autoplay" }, out _)!;
        Host = new HeadlessHost();
        // As the game's host runs it: log lines are written out, not kept in memory for the whole session;
        // as the window runs it: haptics are played, not kept on record (a list that grows all session).
        Host.Engine.Log.Capture = false;
        LumenTide.Platform.Haptics.HapticPlayer.Of(Host.Engine).Record = false;
        Game.Configure(Host.Engine, options);
        // Only when there is something to add: the first call compiles these (the bench's own code is
        // not compiled ahead), which would count in the cold load's time.
        if (extraBodies > 0 || rivals > 0)
            Engine.Scenes.OnSceneLoaded.Add(index =>
            {
                if (index != level) return;
                DropBoxes();
                AddRivals();
            });
        Restart();
    }

    /// <summary>The library's bodies awake, and all of them (static hosts included), when the last round began.</summary>
    public (int Awake, int Total) Awake { get; private set; }

    public HeadlessHost Host { get; }
    public GameSetup Game { get; }
    public Engine Engine => Host.Engine;

    /// <summary>How long the level's last load took.</summary>
    public double LoadMilliseconds { get; private set; }

    /// <summary>Of the last load, the time the main thread spent compiling code.</summary>
    public double LoadCompileMilliseconds { get; private set; }

    /// <summary>Of the last load, the time the process stood still for the garbage collector, and its collections (full ones apart).</summary>
    public (double Milliseconds, int Collections, int Full) LoadCollecting { get; private set; }

    /// <summary>The same from the end of the last load to the start of timing (the start countdown and the lead frames).</summary>
    public (double Milliseconds, int Collections) StartCollecting { get; private set; }

    /// <summary>Loads the level again, waits for the race to start and races the lead frames.</summary>
    public void Restart()
    {
        var watch = new System.Diagnostics.Stopwatch();
        var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var (paused, collections, full) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(2));
        // The first time, the loading scene opens the level itself, within one of its frames.
        if (Engine.Scenes.ActiveIndex == level)
        {
            // The finger comes up first, as a player's does between races: the new race starts on a fresh touch.
            Host.Up();
            Host.RunFrame();
            compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            (paused, collections, full) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(2));
            watch.Start();
            Engine.Scenes.Load(level);
            watch.Stop();
        }
        for (int i = 0; i < 600 && Engine.Scenes.ActiveIndex != level; i++)
        {
            watch.Start();
            Frame();
            watch.Stop();
            if (Engine.Scenes.ActiveIndex == level) continue;
            watch.Reset();
            compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            (paused, collections, full) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(2));
        }
        LoadMilliseconds = watch.Elapsed.TotalMilliseconds;
        LoadCompileMilliseconds = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds;
        LoadCollecting = ((GC.GetTotalPauseDuration() - paused).TotalMilliseconds, GC.CollectionCount(0) - collections, GC.CollectionCount(2) - full);
        var pausedBeforeStart = GC.GetTotalPauseDuration();
        int collectionsBeforeStart = GC.CollectionCount(0);
        for (int i = 0; i < 600 && !GameManager.GameStarted; i++) Frame();
        for (int i = 0; i < lead; i++) Frame();
        StartCollecting = ((GC.GetTotalPauseDuration() - pausedBeforeStart).TotalMilliseconds, GC.CollectionCount(0) - collectionsBeforeStart);
        int awake = 0, total = 0;
        foreach (var body in PhysicsWorld.Of(Engine).Simulation.RigidBodies)
        {
            total++;
            if (body.IsActive) awake++;
        }
        Awake = (awake, total);
        if (!GameManager.GameStarted || GameManager.IsGameOver) throw new InvalidOperationException($"The race did not start (scene {Engine.Scenes.ActiveIndex}, started {GameManager.GameStarted}, over {GameManager.IsGameOver}).");
    }

    /// <summary>Boxes on the land beside the river, in pairs, from the start to the finish: they fall, settle and rest.</summary>
    private void DropBoxes()
    {
        if (extraBodies == 0) return;
        var river = Engine.FindFirst<Spline>() ?? throw new InvalidOperationException("The level has no river.");
        for (int i = 0; i < extraBodies; i++)
        {
            var at = river.SampleAt((i / 2 + 0.5) / ((extraBodies + 1) / 2));
            float side = i % 2 == 0 ? 1f : -1f;
            var box = Engine.CreateObject("Loose box " + i);
            box.Transform.Position = at.Position + at.Right * side * (40f + i % 7 * 3f) + new Vec3(0f, 9f, 0f);
            box.Add<BoxCollider>();
            box.Add<PhysicsBody>();
        }
    }

    /// <summary>More rivals on the start grid, rows of five ahead of the jet, set up as the level sets up its own.</summary>
    private void AddRivals()
    {
        // Without extra rivals nothing is looked for: the search over the whole scene would count in the load's time.
        if (rivals == 0) return;
        var own = Engine.FindAll<Rivals.Enemy>();
        if (rivals <= own.Count) return;
        var river = Engine.FindFirst<Spline>() ?? throw new InvalidOperationException("The level has no river.");
        var setup = Engine.FindFirst<LevelManager>()!;
        var jet = GameManager.Instance.PlayerController!;
        var parent = own[0].Transform.Parent;
        float length = (float)river.LengthBetween(0.0, 1.0);
        // A hundred racers and their wrecked riders keep up to ~8,000 shape pairs overlapping (the
        // level's own five about 350): the pair table is made for them as the level is set up.
        PhysicsWorld.Of(Engine).ReservePairs(rivals * 120);
        for (int i = own.Count; i < rivals; i++)
        {
            int row = i / 5, lane = i % 5;
            var rival = Rivals.RivalBuilder.Build(Engine, parent!, river, i, Rivals.RivalBuilder.StartDistance + 8.0 * (row + 1), -10f + 5f * lane);
            rival.laneReach = 12f;
            rival.SetExtraGravityInAir(setup.botsExtraGravityInAir);
            rival.SetLvlLength(length);
            rival.Speed = jet.maxMoveSpeed * setup.enemiesSpeedModifier;
        }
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

    /// <summary>Loose boxes beside the river (none in the game's levels).</summary>
    protected virtual int ExtraBodies => 0;

    /// <summary>Rivals on the river; 0 keeps the level's own.</summary>
    protected virtual int RivalCount => 0;

    public virtual string? Baseline => null;

    public Action Setup()
    {
        Race = new RaceScene(extraBodies: ExtraBodies, rivals: RivalCount);
        return Iteration(Race);
    }

    public virtual void BeforeRound() => Race?.Restart();

    protected abstract Action Iteration(RaceScene race);
}

public sealed class RaceFrameQuick : RaceScenario
{
    public override string Name => "race-frame";
    public override string Description => "one 60 Hz frame of level 2 mid-race: physics, jet, its five rivals, camera rig, touch input, tweens, autopilot";
    public override string? Baseline => "race-physics-step";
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

/// <summary>The race frame with loose bodies at rest beside the river: how the frame's cost grows with bodies.</summary>
public abstract class RaceBodiesScenario : RaceScenario
{
    public override string Name => $"race-bodies-{ExtraBodies}";
    public override string Description =>
        $"one 60 Hz frame of level 2 mid-race with {ExtraBodies} extra bodies (boxes resting on the banks); {Race?.Awake.Awake} of {Race?.Awake.Total} library bodies awake";
    public override string? Baseline => "race-frame";
    protected override Action Iteration(RaceScene race) => race.Frame;
}

public sealed class RaceBodies10 : RaceBodiesScenario { protected override int ExtraBodies => 10; }
public sealed class RaceBodies100 : RaceBodiesScenario { protected override int ExtraBodies => 100; }
public sealed class RaceBodies1000 : RaceBodiesScenario { protected override int ExtraBodies => 1000; }

/// <summary>
/// The same physics step with the library's own stage timings averaged over the round, so the
/// costly stage (contacts, solving, the broad phase) can be told apart from this layer's work.
/// </summary>
public sealed class RacePhysicsStagesQuick : RaceScenario
{
    private readonly double[] stages = new double[(int)Jitter2.World.Timings.Last];
    private int steps;

    public override string Name => "race-physics-stages";

    public override string Description
    {
        get
        {
            if (steps == 0) return "the race's physics step, the library's stages apart";
            var parts = Enum.GetValues<Jitter2.World.Timings>().Where(t => t != Jitter2.World.Timings.Last && stages[(int)t] / steps >= 0.0005)
                .Select(t => $"{t} {stages[(int)t] * 1000.0 / steps:F1}");
            return "the race's physics step; library stages in us: " + string.Join(", ", parts);
        }
    }

    protected override Action Iteration(RaceScene race)
    {
        var world = PhysicsWorld.Of(race.Engine);
        var library = world.Simulation;
        return () =>
        {
            world.Step(0.02f);
            var timings = library.DebugTimings;
            for (int i = 0; i < stages.Length; i++) stages[i] += timings[i];
            steps++;
        };
    }
}

/// <summary>
/// A crowd on the river: a hundred rivals racing level 2 with the jet, over whole rounds of twenty
/// seconds of racing (from five seconds after the start), so its wrecks are in the figures. Bytes
/// are counted per frame on the game's thread and split: frames within half a second after a
/// rival was wrecked (its rider's ragdoll joins the physics, its jet rolls or blows up) and the
/// steady frames, all the others.
/// </summary>
public sealed class RaceRivals100 : RaceScenario, IQuickScenario
{
    /// <summary>Frames after a wreck that still count as the wreck's: its ragdoll joins, comes free and settles within them.</summary>
    public const int WreckFrames = 30;

    public override string Name => "race-rivals-100";
    public override string Description =>
        "one 60 Hz frame of level 2 mid-race with 100 rivals: their bodies, chase and lane points, riders, trails" +
        (frames == 0 ? "" :
            $"; steady frames {steadyFrames} of {frames}: {(double)steadyBytes / Math.Max(1, steadyFrames):F2} B a frame ({steadyBytes} B in all); " +
            $"{wrecks} wrecks, {(double)(allBytes - steadyBytes) / Math.Max(1, wrecks):F0} B each over their frames; " +
            $"of all bytes, the physics library's own steps: {(double)libraryBytes / frames:F1} a frame; " +
            $"the first {EarlyFrames} frames of a round (as this figure was timed before whole rounds) {EarlyMedian():F2} us a frame");
    public override string? Baseline => "race-frame";
    protected override int RivalCount => 100;
    public bool WholeRounds => true;

    /// <summary>The frames of a round the figure used to be timed over: 0.3 s of frames of ~1.7 ms.</summary>
    public const int EarlyFrames = 175;

    private long libraryBytes, allBytes, steadyBytes, frames, steadyFrames, wrecks;
    private int sinceWreck = WreckFrames, wreckedBefore, roundFrame;
    private readonly List<double> earlyRounds = new();
    private readonly System.Diagnostics.Stopwatch early = new();

    public void BeforeTimedRounds()
    {
        libraryBytes = allBytes = steadyBytes = frames = steadyFrames = wrecks = 0;
        earlyRounds.Clear();
    }

    public override void BeforeRound()
    {
        base.BeforeRound();
        wreckedBefore = Rivals.RacePlace.Current?.RivalsWrecked ?? 0;
        sinceWreck = WreckFrames;
        roundFrame = 0;
        early.Reset();
    }

    private double EarlyMedian()
    {
        if (earlyRounds.Count == 0) return 0;
        var sorted = earlyRounds.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    protected override Action Iteration(RaceScene race)
    {
        var world = PhysicsWorld.Of(race.Engine);
        return () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long libraryBefore = world.LibraryAllocatedBytes;
            if (roundFrame < EarlyFrames) early.Start();
            race.Frame();
            early.Stop();
            // Read before the bench's own bookkeeping below, which is no part of the frame.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (++roundFrame == EarlyFrames) earlyRounds.Add(early.Elapsed.TotalMilliseconds * 1000.0 / EarlyFrames);
            int wrecked = Rivals.RacePlace.Current?.RivalsWrecked ?? 0;
            if (wrecked > wreckedBefore)
            {
                wrecks += wrecked - wreckedBefore;
                sinceWreck = 0;
            }
            wreckedBefore = wrecked;
            libraryBytes += world.LibraryAllocatedBytes - libraryBefore;
            allBytes += bytes;
            frames++;
            if (sinceWreck++ >= WreckFrames)
            {
                steadyBytes += bytes;
                steadyFrames++;
            }
        };
    }
}

/// <summary>
/// A fresh process's first race: how long the level takes to load cold, what its first race
/// frames cost, and the same once warm (a second load, frames after the warm-up). Meaningful only
/// as the first scenario of a process: run it alone, <c>--quick cold-start</c>.
/// </summary>
public sealed class ColdStartQuick : IQuickScenario
{
    private string figures = "";

    public string Name => "cold-start";
    public string Description => "a fresh process's first level load and race frames against warm ones: " + figures;

    public Action Setup()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var race = new RaceScene(lead: 0);
        double coldLoad = race.LoadMilliseconds, coldCompile = race.LoadCompileMilliseconds;
        var coldCollecting = race.LoadCollecting;
        var coldStartCollecting = race.StartCollecting;
        double coldStart = clock.Elapsed.TotalMilliseconds;
        var first = TimeFrames(race, 120);
        race.Restart();
        double warmLoad = race.LoadMilliseconds;
        var warmCollecting = race.LoadCollecting;
        var warmWatch = System.Diagnostics.Stopwatch.StartNew();
        while (warmWatch.Elapsed.TotalSeconds < 2.0) race.Frame();
        race.Restart();
        var warm = TimeFrames(race, 120);
        figures = $"cold load {coldLoad:F0} ms ({coldStart:F0} ms from the process's first call; of the load, {coldCompile:F0} ms compiling on the main thread, {coldCollecting.Milliseconds:F0} ms in {coldCollecting.Collections} collections ({coldCollecting.Full} full)), " +
                  $"up to the start {coldStartCollecting.Milliseconds:F0} ms in {coldStartCollecting.Collections} collections, " +
                  $"warm load {warmLoad:F0} ms ({warmCollecting.Milliseconds:F0} ms in {warmCollecting.Collections} collections); " +
                  $"first race frame {first.First:F0} us, next 119 frames {first.Others:F0} us each ({first.Collecting:F0} ms collecting); warm: first {warm.First:F0} us, next {warm.Others:F0} us; " +
                  $"first frames / warm frames {first.Others / warm.Others:F2}x";
        return race.Frame;
    }

    /// <summary>The first of <paramref name="count"/> race frames and the mean of the rest, in microseconds.</summary>
    private static (double First, double Others, double Collecting) TimeFrames(RaceScene race, int count)
    {
        var paused = GC.GetTotalPauseDuration();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        race.Frame();
        double first = watch.Elapsed.TotalMilliseconds * 1000.0;
        watch.Restart();
        for (int i = 1; i < count; i++) race.Frame();
        return (first, watch.Elapsed.TotalMilliseconds * 1000.0 / (count - 1), (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
    }
}
