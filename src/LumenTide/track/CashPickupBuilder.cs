using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Splines;
using LumenTide.Race;

namespace LumenTide.Track;

/// <summary>
/// The cash pickup and the rows of them along a level's river. The level's pickups come from the
/// run-wide pool of <see cref="Template"/>; the copy made after a full flip is a plain copy of it.
/// </summary>
public static class CashPickupBuilder
{
    // The gold rim and the paler face in one mesh, so a coin costs one draw.
    private static readonly Lazy<Mesh> coinMesh = new(() => MeshCombiner.Combine(
    [
        new MeshCombineEntry(MeshBuilder.Cylinder(0.75f, 0.22f, 20, new Color(1f, 0.8f, 0.15f)), Mat4.Identity),
        new MeshCombineEntry(MeshBuilder.Cylinder(0.5f, 0.24f, 16, new Color(1f, 0.93f, 0.45f)), Mat4.Identity),
    ], "Coin"));
    private static readonly Lazy<Material> coinMaterial = new(() => Material.VertexColored("Coin"));

    /// <summary>
    /// A coin smaller than this share of the screen's height is not drawn: far down the river it
    /// would be a few pixels under the fog, and a level lays out a hundred or more.
    /// </summary>
    public const float CoinCullScreenHeight = 0.012f;

    /// <summary>The cash pickup as the game configuration holds it.</summary>
    public static readonly Template Template = new("Cash Pickup", Build);

    private static SceneObject Build(Engine engine)
    {
        var root = engine.CreateObject("Cash Pickup");
        root.Layer = Layers.IgnoreRaycast;
        root.Add<SphereCollider>(c =>
        {
            c.Radius = 1.6f;
            c.IsTrigger = true;
        });
        var (model, spin) = BuildModel(root.Transform);
        root.Add<Collectable>(c =>
        {
            c.model = model;
            c.animation = spin;
            c.modelFactory = BuildModel;
        });
        return root;
    }

    /// <summary>The coin: standing on its edge, turning, a little above the water.</summary>
    private static (SceneTransform model, Component? animation) BuildModel(SceneTransform pickup)
    {
        var engine = pickup.SceneObject.Engine;
        var model = engine.CreateObject("Coin", pickup);
        model.Layer = pickup.SceneObject.Layer;
        model.Transform.LocalPosition = new Vec3(0f, 0.4f, 0f);
        var disc = engine.CreateObject("Disc", model.Transform);
        disc.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        disc.Add<MeshFilter>(f => f.SharedMesh = coinMesh.Value);
        var renderer = disc.Add<MeshRenderer>(r => r.SharedMaterial = coinMaterial.Value);
        // The group sits on the model, which flies to the cash counter: a coin on its way there is near and drawn.
        model.Add<LodGroup>(g =>
        {
            g.Size = 1.5f;
            g.SetLods([new Lod(CoinCullScreenHeight, [renderer])]);
        });
        var spin = model.Add<PickupSpin>();
        return (model.Transform, spin);
    }

    /// <summary>Copies in the pickups' pool, made once for the run: the most a level may lay out.</summary>
    public const int PoolSize = 160;

    /// <summary>
    /// Gives a level its pickups: the run-wide pool manager if there is none yet, the level's pool
    /// list (the pool is made by the first level) and the rows, laid once the pool exists.
    /// </summary>
    public static void AddToLevel(Engine engine, SceneObject level, Spline spline, List<PickupRowData> rows)
    {
        if (PoolManager.instance == null && engine.FindFirst<PoolManager>() == null)
        {
            engine.CreateObject("PoolManager").Add<PoolManager>();
        }
        level.Add<PoolController>(p => p.prefabs = [new PrefabPoolSettings(Template, PoolSize)]);
        level.Add<PickupRows>(p =>
        {
            p.spline = spline;
            p.rows = rows;
        });
    }

    /// <summary>
    /// Lays the level's rows of pickups along the river from the pool, after taking back the
    /// copies a previous level left out. Rows run downstream from their percent, <c>spacing</c> apart.
    /// </summary>
    public static void PlaceRows(PoolManager pools, Spline spline, IReadOnlyList<PickupRowData> rows)
    {
        pools.DeactivateAll(Template);
        foreach (var row in rows)
        {
            double start = spline.DistanceAtPercent(row.percent);
            for (int i = 0; i < row.count; i++)
            {
                double percent = spline.PercentAtDistance(start + i * row.spacing);
                var sample = spline.SampleAt(percent);
                var forward = sample.Direction with { Y = 0f };
                var rotation = Rotations.LookRotation(forward.LengthSquared() > 1e-8f ? forward : Vec3.UnitZ);
                var position = sample.Offset(new Vec2(row.offset, 0f)) + new Vec3(0f, row.height, 0f);
                pools.ReuseObject(Template, position, rotation);
            }
        }
    }
}
