/*
 * Measures spline following, nearest-point projection, camera work and tweening. MotionScenes
 * holds the shared river points and builds two headless hosts, one with racers and a camera, one
 * with tweens. The quick scenarios pass one step of such a scene, or of a bare SplinePath, through
 * Warmed, which runs it before handing it back, so the state a step captures has already moved on
 * when timing begins. MotionBenchmark times single path operations on the same river, with its
 * inputs prepared in Setup.
 */
using Quat = System.Numerics.Quaternion;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;
using BenchmarkDotNet.Attributes;
using LumenTide.Platform.Cameras;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Splines;
using LumenTide.Platform.Tweening;

namespace LumenTide.Bench;

/// <summary>Scenes for the motion packages: a 2,000-unit river with a dozen racers, and a frame full of tweens.</summary>
public static class MotionScenes
{
    /// <summary>
    /// Also sizes the hint array in MotionNearestQuick, so the projection count there follows the
    /// racer count here; the description texts spell out 12 by hand.
    /// </summary>
    public const int Racers = 12;

    /// <summary>
    /// Runs a step for half a second and lets the JIT settle, so the short measurement that
    /// follows sees the optimised code of a long-running game rather than its first calls.
    /// </summary>
    public static Action Warmed(Action step)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 500) step();
        Thread.Sleep(200);
        return step;
    }

    /// <summary>A winding river about 2,100 units long, swinging 40 units to either side.</summary>
    public static Vec3[] RiverPoints()
    {
        // Points lie 60 units apart along Z, so the last is at 34 * 60 = 2,040; the sideways swing
        // makes up the rest of the length.
        var points = new Vec3[35];
        for (int i = 0; i < points.Length; i++) points[i] = new Vec3(40f * MathF.Sin(i * 0.7f), 0.5f * MathF.Sin(i * 0.3f), i * 60f);
        return points;
    }

    /// <summary>
    /// Racers spread along the river, each with a follower carrying it and a projector placing its
    /// lane point. The river is closed so that the racers keep going round however long the run.
    /// </summary>
    public static HeadlessHost BuildRace()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var river = e.CreateObject("river").Add<Spline>(s => s.SetControlPoints(RiverPoints(), isClosed: true));
        for (int i = 0; i < Racers; i++)
        {
            var racer = e.CreateObject("racer " + i);
            var lane = e.CreateObject("lane " + i).Transform;
            // A for loop has one variable for all its passes, so the lambda captures this copy and
            // keeps its own racer's number whenever it runs. Speeds go from 12 to 23 and sideways
            // offsets from -6 to 5.
            int n = i;
            racer.Add<SplineFollower>(f => { f.Spline = river; f.FollowSpeed = 12f + n; f.MotionOffset = new Vec2(n - 6, 0); });
            racer.Add<SplineProjector>(p => { p.Spline = river; p.Target = lane; p.UpdateMode = SplineUpdateMode.FrameAndPhysicsStep; });
            racer.Get<SplineFollower>()!.PlaceAtDistance(100 + 20 * i);
        }
        var camera = e.CreateObject("camera");
        camera.Add<RenderCamera>();
        camera.Add<CameraBrain>();
        // Found by the name given in the loop above, so the camera part must come after the racers
        // and the naming must stay in step.
        var target = e.FindObject("racer 0")!.Transform;
        var third = e.CreateObject("third person").Add<VirtualCamera>(c => c.LookAtTarget = target);
        third.SceneObject.Add<FollowBody>(b => b.Target = target);
        third.SceneObject.Add<CameraNoise>(n => { n.AmplitudeGain = 5f; n.FrequencyGain = 0.02f; });
        host.RunFrames(10);
        return host;
    }

    /// <summary>500 long-running tweens of every kind.</summary>
    public static HeadlessHost BuildTweens()
    {
        var host = new HeadlessHost();
        // Shared by all 100 float tweens: each one reads and writes this one captured variable,
        // and the update callback halves it.
        float sink = 0f;
        for (int i = 0; i < 100; i++)
        {
            var t = host.Engine.CreateObject("box " + i).Transform;
            Tweens.Move(t, new Vec3(i, 1, 2), 1000f);
            Tweens.Rotate(t, Quat.CreateFromAxisAngle(Vec3.UnitY, 2f), 1000f).WithEase(EaseKind.OutBack);
            Tweens.Scale(t, 2f, 1000f).WithEase(EaseKind.InOutElastic);
            Tweens.PunchLocalPosition(t, Vec3.UnitY, 1000f, 200);
            Tweens.Float(() => sink, v => sink = v, 1f, 1000f).InRealTime().WhenUpdated(() => sink *= 0.5f);
        }
        host.RunFrames(10);
        return host;
    }
}

public sealed class MotionNearestQuick : IQuickScenario
{
    public string Name => "motion-nearest";
    public string Description => "12 nearest-point projections onto a 2,100-unit river (one physics step of a race), hinted by the last answer";

    public Action Setup()
    {
        var path = new SplinePath(MotionScenes.RiverPoints());
        // One slot per racer, starting at 0 and then holding that racer's last answer, which is
        // the starting hint for its next search.
        var hints = new double[MotionScenes.Racers];
        double along = 0.0;
        return MotionScenes.Warmed(() =>
        {
            // Moves about 1.5 units along a 2,100-unit river each step, so the previous answer
            // lies close to the new one, except on the step where the percent wraps from the end
            // to the start.
            along = (along + 0.0007) % 1.0;
            for (int i = 0; i < hints.Length; i++)
            {
                // Spreads the racers 5% apart and wraps them: with along at 0.6, racer 11 is at
                // 0.6 + 0.55 = 1.15, which becomes 0.15.
                double p = (along + i * 0.05) % 1.0;
                var at = path.SampleAt(p, Vec3.UnitY);
                hints[i] = path.NearestPercent(at.Position + at.Right * (i - 6), hints[i]);
            }
        });
    }
}

public sealed class MotionRaceFrameQuick : IQuickScenario
{
    public string Name => "motion-race-frame";
    public string Description => "one 60 Hz frame: 12 followers and 12 projectors (frame and physics step) on a 2,100-unit river, a brain filming with follow, look-at and noise";

    /// <summary>
    /// BuildRace runs once here; the delegate stays bound to that one host, so warm-up and timed
    /// frames continue the same race.
    /// </summary>
    public Action Setup() => MotionScenes.Warmed(MotionScenes.BuildRace().RunFrame);
}

public sealed class MotionTweensQuick : IQuickScenario
{
    public string Name => "motion-tweens";
    public string Description => "one 60 Hz frame with 500 running tweens (move, rotate, scale, punch, float with callback)";

    public Action Setup() => MotionScenes.Warmed(MotionScenes.BuildTweens().RunFrame);
}

[MemoryDiagnoser]
public class MotionBenchmark
{
    private SplinePath path = null!;
    private Vec3 beside;

    [GlobalSetup]
    public void Setup()
    {
        path = new SplinePath(MotionScenes.RiverPoints());
        var at = path.SampleAt(0.43, Vec3.UnitY);
        // Lies off the river beside percent 0.43, the same number NearestHinted passes as its
        // hint; change the two together or the hint no longer points at the answer.
        beside = at.Position + at.Right * 7f;
    }

    [Benchmark(Description = "Nearest percent, no hint")]
    public double NearestCold() => path.NearestPercent(beside);

    [Benchmark(Description = "Nearest percent, hinted")]
    public double NearestHinted() => path.NearestPercent(beside, 0.43);

    [Benchmark(Description = "Sample at a percent")]
    public SplinePoint Sample() => path.SampleAt(0.61, Vec3.UnitY);

    /// <summary>
    /// The figure includes computing the 35 river points and allocating their array, as RiverPoints
    /// makes a new one on each call.
    /// </summary>
    [Benchmark(Description = "Build the river's arc-length table")]
    public SplinePath Build() => new(MotionScenes.RiverPoints());
}
