using LumenTide.CameraLogic;
using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Splines;
using LumenTide.Player;
using LumenTide.Rivals;
using LumenTide.Track;
using LumenTide.UI;

namespace LumenTide.Race;

/// <summary>
/// A level scene built from its level file: the river and its banks, the jet, the ramps, the
/// obstacles, the finish line, the cameras and the interface. The file is read and checked before
/// the current scene is torn down, so a broken file leaves the game where it was.
/// </summary>
public sealed class LevelScene
{
    private readonly string path;
    private LevelFile? level;

    private readonly int sceneIndex;

    /// <param name="sceneIndex">The scene's place in the build order, when it is part of the level cycle.</param>
    public LevelScene(string path, int sceneIndex = -1)
    {
        this.path = path;
        this.sceneIndex = sceneIndex;
    }

    /// <summary>Bakes the scatters' copies into merged meshes (the game); off, each copy is its own renderer.</summary>
    public bool CombineScenery { get; init; } = true;

    /// <summary>The file this scene is built from.</summary>
    public string FilePath => path;

    /// <summary>The level as last read, for the editor view to change and write back.</summary>
    public LevelFile? Level => level;

    /// <summary>The scenery scatters of this scene while it is open; none once another scene has replaced it.</summary>
    public Scatter.LevelScatters? Scatters { get; private set; }

    private bool listensForTheNextScene;

    public bool Prepare(Engine engine)
    {
        if (LevelFileLoader.TryLoad(path, out var loaded, out var error))
        {
            level = loaded;
            return true;
        }
        engine.Log.Error(error + " The current scene stays open.");
        // The file broke while the game ran: the cycle passes over it from now on.
        if (sceneIndex >= 0) LevelCycle.Of(engine).Skip(sceneIndex);
        return false;
    }

    public void Build(Engine engine)
    {
        var l = level ?? throw new InvalidOperationException($"The level file {path} was not prepared.");
        LoadWithoutCollecting.Begin(engine);
        // Read while the level is built; the scatters take it last.
        var keptScenery = Scatter.ScatterPlacementFile.ReadAhead(path);
        LevelFileLoader.TryParseColor(l.look.waterColor, out var water);
        LevelFileLoader.TryParseColor(l.look.bankColor, out var bank);
        LevelFileLoader.TryParseColor(l.look.skyColor, out var sky);

        var lighting = engine.CreateObject("Sun");
        lighting.Transform.Rotation = SceneLighting.DefaultSunRotation;
        lighting.Add<SceneLighting>(s =>
        {
            s.SkyHorizon = Color.Lerp(sky, Color.White, 0.45f);
            s.SkyTop = Color.Lerp(sky, new Color(0.1f, 0.35f, 0.85f), 0.55f);
            s.FogColor = LevelFileLoader.TryParseColor(l.look.fogColor, out var fog) ? fog : s.SkyHorizon;
            s.FogEnd = l.look.fogEnd;
            s.FogStart = MathF.Min(90f, s.FogEnd * 0.3f);
        });

        var root = engine.CreateObject("Level");
        var riverObj = engine.CreateObject("River", root.Transform);
        var spline = riverObj.Add<Spline>();
        var points = l.river!.points.Select(p => new Vec3(p[0], p[1], p[2])).ToArray();
        spline.SetControlPoints(points);

        var widths = RiverWidths.Along(spline.Path, l.river.width, l.river.widths);
        RiverBuilder.Build(engine, spline, widths, water, bank);

        // The jet comes first: it registers with the race state before the level setup runs.
        double startPercent = spline.PercentAtDistance(Math.Max(10.0, RevivePoint.Of(engine).Take(engine.Scenes.ActiveIndex) ?? 0.0));
        var start = spline.SampleAt(startPercent);
        var jet = JetBuilder.Build(engine, root.Transform, start.Position + new Vec3(0f, 0.7f, 0f), start.Rotation);

        FeedbackBuilder.Build(engine, jet.Controller);

        for (int i = 0; i < l.ramps.Count; i++) TrackObjectBuilder.Ramp(engine, spline, l.ramps[i], i);
        for (int i = 0; i < l.obstacles.Count; i++) TrackObjectBuilder.Obstacle(engine, spline, l.obstacles[i], i);
        CashPickupBuilder.AddToLevel(engine, root, spline, l.pickups);
        TrackObjectBuilder.FinishLine(engine, root.Transform, spline, l.finishPercent, widths.At(l.finishPercent));

        CameraRigBuilder.Build(engine, jet.Companion, jet.Jet.Transform, sky);
        var flow = root.Add<SceneManagement>(m => m.cycleFromSceneIndex = LevelCycle.Of(engine).CycleFromSceneIndex);
        RaceInterfaceBuilder.Build(engine, l.name, l.joystick == "dynamic", flow);
        FinishSign.Build(engine, root.Transform, spline, l.finishPercent);

        var levelManager = root.Add<LevelManager>(m =>
        {
            m.spline = spline;
            m.extraGravity = l.tuning.extraGravity;
            m.extraGravityInAir = l.tuning.extraGravityInAir;
            m.botsExtraGravityInAir = l.tuning.botsExtraGravityInAir;
            m.riverSpeed = l.tuning.riverSpeed;
            m.enemiesSpeedModifier = l.tuning.enemiesSpeedModifier;
        });
        // After the level setup: the rivals take their pace from the jet as built.
        root.Add<JetUpgradeEffects>(u =>
        {
            u.jet = jet.Controller;
            u.boat = jet.Controller.mesh;
        });

        // The rivals come after the level setup, so their speed jitter is not overwritten, and
        // after the place display, which counts them as they announce themselves.
        RacerCollisions.Apply(PhysicsWorld.Of(engine));
        RivalBuilder.Exploders(engine, jet.Companion);
        root.Add<RacePlace>();
        levelManager.enemies = RivalBuilder.BuildAll(engine, root.Transform, spline, l.rivals, widths.At(startPercent),
            static () => SoundManager.Instance?.OnExplosion());
        // Last: the scatters drop their copies onto the level as built.
        Scatters = Scatter.LevelScatterBuilder.Build(engine, root.Transform, l.scenery, path, spline, l.river.width, CombineScenery, start.Position, keptScenery);
        // Held past its scene, the scatters would keep that whole scene alive with them: tens of
        // megabytes for every level played in the run.
        if (!listensForTheNextScene)
        {
            listensForTheNextScene = true;
            engine.Scenes.OnSceneLoaded.Add(_ =>
            {
                if (Scatters is { IsDestroyed: true }) Scatters = null;
            });
        }
    }
}
