using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
using LumenTide.Track;

namespace LumenTide.Rivals;

/// <summary>
/// The obstacles of a river as the rivals see them: where along the river each one stands, how
/// far across, and how much of the river it blocks. Worked out once per river and shared.
/// </summary>
public sealed class RiverHazards
{
    /// <summary>Room a rival keeps from an obstacle's edge, its own half width included.</summary>
    public const float Margin = 2f;

    public readonly record struct Hazard(double Distance, float Offset, float HalfWidth);

    private static RiverHazards? cached;

    private readonly Spline spline;
    private readonly List<Hazard> hazards = new();

    private RiverHazards(Spline spline) => this.spline = spline;

    public IReadOnlyList<Hazard> All => hazards;

    /// <summary>The hazards of the river of <paramref name="spline"/>, gathered on first use.</summary>
    public static RiverHazards For(Spline spline, Engine engine)
    {
        if (cached != null && cached.spline == spline && !spline.IsDestroyed) return cached;
        var map = new RiverHazards(spline);
        foreach (var obstacle in engine.FindAll<Obstacle>())
        {
            var position = obstacle.Transform.Position;
            double percent = spline.NearestPercent(position);
            var sample = spline.SampleAt(percent);
            float offset = Vec3.Dot(position - sample.Position, sample.Right);
            map.hazards.Add(new Hazard(spline.DistanceAtPercent(percent), offset, HalfWidth(obstacle.SceneObject, sample.Right)));
        }
        cached = map;
        return map;
    }

    /// <summary>How far an obstacle reaches across the river from its centre.</summary>
    private static float HalfWidth(SceneObject obstacle, Vec3 across)
    {
        if (obstacle.Get<SphereCollider>() is { } sphere) return sphere.Radius;
        if (obstacle.Get<CapsuleCollider>() is { } capsule) return capsule.Radius;
        if (obstacle.Get<BoxCollider>() is { } box)
        {
            // A box turned across the river blocks its width there.
            var t = obstacle.Transform;
            var half = box.Size * 0.5f;
            return MathF.Abs(Vec3.Dot(t.Right, across)) * half.X + MathF.Abs(Vec3.Dot(t.Up, across)) * half.Y + MathF.Abs(Vec3.Dot(t.Forward, across)) * half.Z;
        }
        return 2f;
    }

    /// <summary>
    /// How much room a lane leaves beside the nearest obstacle between two distances along the
    /// river: negative when the lane runs into one.
    /// </summary>
    public float Clearance(float lane, double from, double to)
    {
        float least = float.MaxValue;
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            if (h.Distance < from || h.Distance > to) continue;
            float room = MathF.Abs(lane - h.Offset) - h.HalfWidth - Margin;
            if (room < least) least = room;
        }
        return least;
    }
}
