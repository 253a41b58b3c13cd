using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Splines;
using LumenTide.Player;
using LumenTide.Race;
using LumenTide.Track;

namespace LumenTide.Rivals;

/// <summary>
/// Builds a level's rival racers at the start line, each a floating jet body with its rider, its
/// chase point and lane point, its trail, boost and explosion, and the exploder volumes that
/// ride with the player's jet.
/// </summary>
public static class RivalBuilder
{
    /// <summary>Where the player's jet starts, in units along the river.</summary>
    public const double StartDistance = 10.0;

    /// <summary>The start grid of a level file that names no rivals: four abreast of the jet and one behind it.</summary>
    public static readonly IReadOnlyList<RivalData> DefaultGrid = new[]
    {
        new RivalData { offset = -11f }, new RivalData { offset = -5.5f },
        new RivalData { offset = 5.5f }, new RivalData { offset = 11f },
        new RivalData { offset = -2.5f, back = 9f },
    };

    private static readonly Color[] Paints =
    {
        new(0.15f, 0.55f, 0.95f), new(0.2f, 0.75f, 0.3f), new(0.98f, 0.6f, 0.1f),
        new(0.6f, 0.3f, 0.85f), new(0.1f, 0.75f, 0.75f), new(0.95f, 0.85f, 0.15f),
    };

    private static readonly Color[] Suits =
    {
        new(0.95f, 0.3f, 0.2f), new(0.95f, 0.95f, 0.95f), new(0.2f, 0.2f, 0.25f),
        new(0.95f, 0.75f, 0.2f), new(0.9f, 0.35f, 0.6f), new(0.25f, 0.4f, 0.9f),
    };

    /// <summary>Every rival of a level: its grid, or the default grid when the file names none.</summary>
    public static Enemy[] BuildAll(Engine engine, SceneTransform parent, Spline spline, IReadOnlyList<RivalData>? grid, float riverWidth, Action? onExploded)
    {
        grid ??= DefaultGrid;
        var rivals = new Enemy[grid.Count];
        float reach = MathF.Max(0f, riverWidth * 0.5f - 2f);
        for (int i = 0; i < grid.Count; i++)
        {
            var data = grid[i];
            float offset = data.offset;
            if (MathF.Abs(offset) > reach)
            {
                engine.Log.Warning($"Rival {i + 1} starts {offset} across a river {riverWidth} wide; it starts at {Math.Clamp(offset, -reach, reach)} instead.");
                offset = Math.Clamp(offset, -reach, reach);
            }
            double distance = Math.Max(2.0, StartDistance - data.back);
            rivals[i] = Build(engine, parent, spline, i, distance, offset, onExploded);
            rivals[i].laneReach = reach;
        }
        return rivals;
    }

    public static Enemy Build(Engine engine, SceneTransform parent, Spline spline, int index, double distance, float offset, Action? onExploded = null)
    {
        var start = spline.SampleAt(spline.PercentAtDistance(distance));
        var obj = engine.CreateObject($"Rival {index + 1}", parent);
        obj.Transform.SetPositionAndRotation(start.Offset(new Vec2(offset, 0f)) + new Vec3(0f, 0.7f, 0f), start.Rotation);
        obj.Layer = Layers.Enemy;

        var roll = engine.CreateObject("Roll", obj.Transform);
        var model = engine.CreateObject("Model", roll.Transform);
        model.Transform.LocalPosition = new Vec3(0f, -0.45f, 0f);
        model.Add<MeshFilter>(f => f.SharedMesh = JetModel.Hull(withHandlebar: true, Paints[index % Paints.Length]));
        model.Add<MeshRenderer>(r => r.SharedMaterial = Material.VertexColored("Rival paint"));
        var leftGrip = engine.CreateObject("Left grip", model.Transform);
        leftGrip.Transform.LocalPosition = new Vec3(-0.42f, 1.08f, 0.33f);
        var rightGrip = engine.CreateObject("Right grip", model.Transform);
        rightGrip.Transform.LocalPosition = new Vec3(0.42f, 1.08f, 0.33f);
        var rider = RiderBuilder.Build(engine, model.Transform, leftGrip.Transform, rightGrip.Transform, Suits[index % Suits.Length]);

        var chase = engine.CreateObject("Chase Point", obj.Transform);
        var follower = chase.Add<SplineFollower>();
        var lane = engine.CreateObject("Lane Point", obj.Transform);
        var trail = LevelEffects.RivalTrail(engine, obj.Transform);
        trail.PlayOnCreate = true;
        var boost = LevelEffects.RivalBoost(engine, model.Transform);
        var explosion = LevelEffects.Explosion(engine, obj.Transform);

        var body = JetBuilder.AddHullBody(obj);
        var projector = obj.Add<SplineProjector>(p =>
        {
            p.Target = lane.Transform;
            // The lane point serves the rival's physics step, which runs right after the projector's.
            p.UpdateMode = SplineUpdateMode.PhysicsStep;
        });
        var rival = obj.Add<Enemy>(e =>
        {
            e.ragdoll = rider.Ragdoll;
            e.spline = spline;
            e.splineFollower = follower;
            e.splineProjector = projector;
            e.splinePos = lane.Transform;
            e.trailFX = trail;
            e.boostFX = boost;
            e.explosionFX = explosion;
            e.rb = body;
            e.mesh = model.Transform;
            e.meshRotatorZ = roll.Transform;
            e.onExploded = onExploded;
        });
        obj.SetTagInHierarchy("Enemy");
        rider.Ragdoll.SceneObject.SetTagInHierarchy("Untagged");
        return rival;
    }

    /// <summary>
    /// The exploder volumes that ride with the player's jet on its companion: one at the nose,
    /// armed while a landing boost lasts, and one under the hull, armed while the jet flies.
    /// </summary>
    public static void Exploders(Engine engine, SceneTransform companion)
    {
        Volume("Boost Exploder", forward: true, new Vec3(0f, 0.4f, 2.8f), new Vec3(2.6f, 2.5f, 3f));
        Volume("Landing Exploder", forward: false, new Vec3(0f, -1.5f, 0f), new Vec3(2.6f, 2f, 4f));

        void Volume(string name, bool forward, Vec3 at, Vec3 size)
        {
            var obj = engine.CreateObject(name, companion);
            obj.Layer = Layers.IgnoreRaycast;
            obj.Transform.LocalPosition = at;
            obj.Add<BoxCollider>(c =>
            {
                c.Size = size;
                c.IsTrigger = true;
            });
            obj.Add<EnemiesExploder>(x => x.forward = forward);
        }
    }
}
