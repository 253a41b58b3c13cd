using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

/// <summary>
/// One scatter: the shape on the same object, an ordered stack of modifiers that make and shape
/// the placement points, the templates to copy and the shapes in which nothing may stand. A
/// refresh rebuilds the points, matches copies of the templates to them, places the copies and,
/// with <see cref="bakeToMesh"/>, merges them into one mesh per material (and, with
/// <see cref="bakeCellSize"/>, per patch of ground with its levels of detail).
/// Everything random draws from the scatter's own generator seeded by <see cref="seed"/>, so the
/// same seed lays out the same scenery on every machine.
/// </summary>
public sealed partial class ObjectScatter : ObjectScatterComponent
{
    /// <summary>One placement point.</summary>
    public struct PointScatter
    {
        public Vec3 worldPosition;
        public Vec2 pathPoint;
        public Vec3 rotationOffset;
        /// <summary>Euler angles in degrees (x, y, z).</summary>
        public Vec3 rotationAngle;
        public Vec3 scale;
        public bool isActive;
        public SceneObject? obj;
    }

    /// <summary>A template to copy; <see cref="chance"/> is a weight that placement does not read.</summary>
    public sealed class ItemScatter
    {
        public SceneObject? gameObject;
        public float chance = 1f;
    }

    public ScatterMode mode = ScatterMode.Editor_And_Runtime;
    public bool autoUpdateOnSelect;
    public bool autoUpdateOnMoveTransform = true;
    public List<ObjectScatterModifier> modifiers = new();
    public bool bakeToMesh;
    public Color gizmosColor = new(0f, 0f, 0.7f, 0.9f);
    public bool drawInstancesGizmos;
    public List<ItemScatter> items = new();
    /// <summary>Exclusion shapes: no copy stands in them.</summary>
    public List<ObjectScatterPath?> modifierPaths = new();
    public bool updateTemplateInstances;
    public int previousIntensity;
    public bool fullRestart;
    public SceneTransform? itemsRoot;

    private ObjectScatterPath? path;
    private List<PointScatter> instances = new();
    private readonly List<SceneTransform> instancesCache = new();
    private readonly ObjectScatterBoundary boundaries = new();

    /// <summary>The seed of the scatter's generator; every refresh starts from it again.</summary>
    public int seed;

    /// <summary>
    /// Whether refreshes make copies. Levels keep no placed copies in their files, so the game makes
    /// them as a level loads; switched off, a refresh only keeps what exists.
    /// </summary>
    public bool placesCopies = true;

    /// <summary>
    /// Whether a baking scatter makes its copies as scene objects (for editing: they can be moved
    /// and drawn one by one) or keeps them as records baked straight into the merged meshes (a race:
    /// thousands of objects fewer to make and tear down). A scatter that does not bake always makes objects.
    /// </summary>
    public bool copiesAsObjects = true;

    private readonly List<ScatterCopy> copyRecords = new();

    /// <summary>The copies kept as records, in the order made; copy i stands on point i.</summary>
    public IReadOnlyList<ScatterCopy> CopyRecords => copyRecords;

    private bool RecordsCopies => !copiesAsObjects && bakeToMesh;

    /// <summary>A refresh that yields more points than this places none of them (see <see cref="TooManyPoints"/>).</summary>
    public int maxItems = int.MaxValue;

    /// <summary>The point count of the last refresh that went over <see cref="maxItems"/>, else 0.</summary>
    public int TooManyPoints { get; private set; }

    public EngineRandom Random { get; } = new();

    public ObjectScatterPath? Path
    {
        get
        {
            if (path == null || path.IsDestroyed) path = SceneObject.Get<ObjectScatterPath>();
            return path;
        }
        set => path = value;
    }

    public List<PointScatter> Instances => instances;
    public IReadOnlyList<SceneTransform> InstancesCache => instancesCache;
    public ObjectScatterBoundary Boundaries => boundaries;

    /// <summary>Whether the game is running (as opposed to a level being edited with the game stopped).</summary>
    public bool isPlaying = true;

    protected override void OnCreated()
    {
        if (mode == ScatterMode.Runtime) Refresh(true);
        GuaranteeRoot();
    }

    public void GuaranteeRoot()
    {
        if (itemsRoot == null || itemsRoot.SceneObject.IsDestroyed)
            itemsRoot = Engine.CreateObject("Root", Transform).Transform;
        itemsRoot.LocalPosition = Vec3.Zero;
        itemsRoot.LocalScale = Vec3.One;
        itemsRoot.LocalRotation = Quat.Identity;
    }

    public void Refresh(bool forceFullRefresh)
    {
        if (!BeginRefresh(forceFullRefresh)) return;
        RunLeadingModifiers();
        FinishRefresh();
    }

    // How far the refresh under way got through the modifier stack, and what went wrong off the main thread.
    private int modifiersRun;
    private ExceptionDispatchInfo? leadingFailure;
    private Vec3? spreadingOrigin;

    /// <summary>
    /// The first part of <see cref="Refresh"/>, on the main thread: the shape's points, the old copies
    /// cleared, the generator seeded. False when the refresh ends there.
    /// </summary>
    public bool BeginRefresh(bool forceFullRefresh)
    {
        CompleteBaking();
        TooManyPoints = 0;
        modifiersRun = 0;
        leadingFailure = null;
        var shape = Path;
        if (shape == null)
        {
            Clear();
            return false;
        }
        shape.ComputePoints();
        GuaranteeRoot();
        if (mode == ScatterMode.Editor && isPlaying) return false;
        instancesCache.RemoveAll(static t => t.SceneObject.IsDestroyed);
        // Records are not reused: every refresh of them starts afresh.
        if (forceFullRefresh || items.Count == 0 || RecordsCopies || copyRecords.Count > 0) fullRestart = true;
        Clear();
        if (shape.Points.Count == 0) return false;

        boundaries.CalculateBoundaries(shape.Points);
        instances.Clear();
        Random.Seed(seed);
        // The leading modifiers read no transform (the scene may change while they run): the origin is taken now.
        spreadingOrigin = Transform.Position;
        return true;
    }

    /// <summary>
    /// The modifiers at the head of the stack that only work out points from the shape and this
    /// scatter's own generator (<see cref="ObjectScatterModifier.WorksOffMainThread"/>). Safe on any
    /// thread between <see cref="BeginRefresh"/> and <see cref="FinishRefresh"/>, beside other
    /// scatters doing the same: a failure is kept for <see cref="FinishRefresh"/> to raise.
    /// </summary>
    public void RunLeadingModifiers()
    {
        try
        {
            for (; modifiersRun < modifiers.Count; modifiersRun++)
            {
                var m = modifiers[modifiersRun];
                if (m != null && !m.WorksOffMainThread(this)) break;
                Apply(m);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            leadingFailure = ExceptionDispatchInfo.Capture(e);
        }
    }

    /// <summary>The rest of <see cref="Refresh"/>, on the main thread: the other modifiers, the copies made, placed and baked.</summary>
    public void FinishRefresh()
    {
        spreadingOrigin = null;
        leadingFailure?.Throw();
        for (; modifiersRun < modifiers.Count; modifiersRun++) Apply(modifiers[modifiersRun]);

        if (mode == ScatterMode.Runtime && !isPlaying) return;
        if (instances.Count > maxItems)
        {
            TooManyPoints = instances.Count;
            instances.Clear();
            return;
        }

        if (fullRestart)
        {
            Utils.Shuffle(instances, Random);
            for (int i = 0; i < instances.Count; i++)
                if (!CreateItem(instances[i], i)) break;
        }
        else ValidateItems();

        UpdatePositions();
        fullRestart = false;
    }

    private void Apply(ObjectScatterModifier? m)
    {
        if (m != null && !m.IsDestroyed && m.Enabled && m.enable) m.ApplyModifier(this, ref instances);
    }

    public void Clear()
    {
        if (fullRestart)
        {
            // The copies live under the items' root: it goes with them at once and a new one takes its place.
            foreach (var t in instancesCache)
                if (!t.SceneObject.IsDestroyed && t.Parent != itemsRoot) t.SceneObject.Destroy();
            if (instancesCache.Count > 0 && itemsRoot != null && !itemsRoot.SceneObject.IsDestroyed)
            {
                itemsRoot.SceneObject.Destroy();
                itemsRoot = null;
                GuaranteeRoot();
            }
            instancesCache.Clear();
            copyRecords.Clear();
        }
        instances.Clear();
    }

    public void ResetAndClear()
    {
        bool was = fullRestart;
        fullRestart = true;
        Clear();
        fullRestart = was;
    }

    public PointScatter CreatePoint(Vec2 point) => CreatePoint(point, out _);

    public PointScatter CreatePoint(Vec2 point, out int index)
    {
        var origin = spreadingOrigin ?? Transform.Position;
        var p = new PointScatter
        {
            worldPosition = new Vec3(point.X + origin.X, origin.Y, point.Y + origin.Z),
            pathPoint = point,
            rotationAngle = Vec3.Zero,
            scale = Vec3.One,
            rotationOffset = Vec3.Zero,
            isActive = false,
            obj = null,
        };
        index = instances.Count;
        instances.Add(p);
        return p;
    }

    public bool CreateItem(PointScatter point, int at)
    {
        if (items.Count == 0) return false;
        int drawn = Random.Range(0, items.Count);
        var template = items[drawn].gameObject;
        if (template == null || template.IsDestroyed) return false;
        if (!placesCopies) return true;
        if (RecordsCopies)
        {
            copyRecords.Add(new ScatterCopy { template = drawn });
            return true;
        }
        var copy = ScatterCopies.Instantiate(template, itemsRoot!);
        instancesCache.Add(copy.Transform);
        point.obj = copy;
        instances[at] = point;
        return true;
    }

    // Level loads run this over thousands of points: compiled optimised at once, not warmed up through slower tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ValidateItems()
    {
        bool allHaveObjects = true;
        foreach (var p in instances)
            if (p.obj == null || p.obj.IsDestroyed) { allHaveObjects = false; break; }
        if (allHaveObjects && instances.Count == instancesCache.Count) return;

        var pool = new List<SceneObject>(instancesCache.Count);
        foreach (var t in instancesCache) pool.Add(t.SceneObject);
        for (int i = 0; i < instances.Count; i++)
        {
            var p = instances[i];
            if (pool.Count == 0)
            {
                if (p.obj != null && !p.obj.IsDestroyed) continue;
                if (!CreateItem(p, i)) break;
            }
            else if (p.obj != null && !p.obj.IsDestroyed)
            {
                pool.Remove(p.obj);
            }
            else
            {
                p.obj = pool[0];
                pool.RemoveAt(0);
                instances[i] = p;
            }
        }
        foreach (var left in pool)
        {
            instancesCache.Remove(left.Transform);
            left.Destroy();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdatePositions()
    {
        if (copyRecords.Count > 0)
        {
            PlaceRecords(knownShown: false);
            return;
        }
        foreach (var p in instances)
            if (p.obj != null && !p.obj.IsDestroyed) p.obj.SetActive(false);

        PrepareExclusions();
        var placed = new List<SceneObject>(instances.Count);
        foreach (var p in instances)
        {
            var obj = p.obj;
            if (obj == null || obj.IsDestroyed) continue;
            var t = obj.Transform;
            t.LocalScale = p.scale;
            t.Rotation = RotationOf(p);
            if (IsOutsideExclusions(p.worldPosition))
            {
                t.Position = p.worldPosition;
                placed.Add(obj);
            }
        }

        ResetBakedInstances();
        foreach (var obj in placed)
        {
            obj.SetActive(true);
            var renderer = obj.Get<MeshRenderer>();
            if (renderer == null) continue;
            if (bakeToMesh && renderer.SharedMaterial != null) AddBakedInstance(obj, renderer.SharedMaterial);
            // A copy shown by itself again once baking is off.
            else if (!bakeToMesh) renderer.Enabled = true;
        }
        if (bakeToMesh) CreateBakedInstances();
        else DestroyBakedInstances();
    }

    /// <summary>The world rotation a copy on <paramref name="p"/> takes: about z, then x, then y.</summary>
    private static Quat RotationOf(in PointScatter p)
    {
        var a = p.rotationAngle * Rotations.Deg2Rad;
        return Quat.CreateFromAxisAngle(Vec3.UnitZ, a.Z) * Quat.CreateFromAxisAngle(Vec3.UnitX, a.X) * Quat.CreateFromAxisAngle(Vec3.UnitY, a.Y);
    }

    // The exclusion shapes' points in the world, worked out once per placement rather than once per copy.
    private readonly List<(ObjectScatterPath Shape, Vec2[] World, SegmentGrid? Band, PolygonBands Area)> exclusions = new();

    private void PrepareExclusions()
    {
        exclusions.Clear();
        foreach (var shape in modifierPaths)
        {
            if (shape == null || shape.IsDestroyed) continue;
            shape.ComputePoints();
            var world = new Vec2[shape.Points.Count];
            for (int i = 0; i < world.Length; i++) world[i] = ObjectScatterHelper.ToWorld(shape.Transform, shape.Points[i]);
            var band = shape.distribution == DistributionMode.Alongside && world.Length > 1 ? new SegmentGrid(world, shape.Loop, shape.width) : null;
            exclusions.Add((shape, world, band, new PolygonBands(shape.Points)));
        }
    }

    /// <summary>Whether a copy may stand at <paramref name="globalPoint"/>: no exclusion shape holds it.</summary>
    public bool ValidatePositionBasedOnModifiers(Vec3 globalPoint)
    {
        PrepareExclusions();
        return IsOutsideExclusions(globalPoint);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsOutsideExclusions(Vec3 globalPoint)
    {
        var flat = new Vec2(globalPoint.X, globalPoint.Z);
        foreach (var (shape, world, band, area) in exclusions)
        {
            if (shape.IsDestroyed) continue;
            switch (shape.distribution)
            {
                case DistributionMode.Alongside:
                    if (band != null ? band.IsClose(flat) : ObjectScatterHelper.IsCloseToASegment(null, world, flat, shape.width, shape.Loop, shape.distribution)) return false;
                    break;
                case DistributionMode.AroundPoints:
                    if (ObjectScatterHelper.IsCloseToPoint(null, world, flat, shape.width)) return false;
                    break;
                default:
                    var local = shape.Transform.PointToLocal(globalPoint);
                    var flatLocal = new Vec2(local.X, local.Z);
                    if (area.Contains(flatLocal)) return false;
                    break;
            }
        }
        return true;
    }

    protected override void OnDrawMarkers(IMarkerCanvas canvas)
    {
        if (!drawInstancesGizmos) return;
        canvas.Color = gizmosColor;
        foreach (var p in instances) canvas.DrawWireSphere(p.worldPosition, 0.3f);
    }
}
