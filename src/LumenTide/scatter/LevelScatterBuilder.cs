using LumenTide.Platform;
using LumenTide.Platform.Splines;

namespace LumenTide.Scatter;

/// <summary>
/// Builds a level's scenery from its file: the templates, then one scatter object per declared
/// scatter with its shape, its modifier stack in order and its exclusion shapes (the river's
/// course among them). A scatter with a mistake is reported by name and left out; the rest of the
/// level loads. The scatters run once the level's ground exists (see <see cref="LevelScatters"/>).
/// </summary>
public static class LevelScatterBuilder
{
    /// <summary>Distance between the anchors of the river's course.</summary>
    public const float RiverAnchorSpacing = 4f;

    /// <param name="levelPath">The level file; a placement kept beside it (see <see cref="ScatterPlacementFile"/>) is used when it is up to date.</param>
    /// <param name="firstView">Where the scenery is first seen from (the jet's start): far patches merge their finest meshes after the load.</param>
    /// <param name="kept">The level file's digest and kept placement, when they were read ahead.</param>
    public static LevelScatters Build(Engine engine, SceneTransform parent, SceneryData scenery, string levelPath, Spline river, float riverWidth, bool bake = true,
        Vec3? firstView = null, Task<ScatterPlacementFile.Kept>? kept = null)
    {
        string levelFile = System.IO.Path.GetFileName(levelPath);
        var root = engine.CreateObject("Scenery", parent);
        var templates = new ScatterTemplates(engine, root.Transform);
        foreach (var t in scenery.templates)
        {
            string? problem = CheckTemplate(t, templates);
            if (problem != null) engine.Log.Error($"Scenery error in level file {levelFile}, template \"{t.name}\": {problem} The level loads without it.");
        }

        var course = RiverCourse(engine, root.Transform, river, riverWidth);
        var level = root.Add<LevelScatters>(l => l.levelFile = levelFile);
        for (int i = 0; i < scenery.scatters.Count; i++)
        {
            var data = scenery.scatters[i];
            string name = string.IsNullOrWhiteSpace(data.name) ? $"#{i}" : data.name;
            string? problem = ScatterValidation.Check(data, n => templates.TryGet(n, out _));
            if (problem != null)
            {
                LevelScatters.Report(engine.Log, levelFile, name, problem);
                continue;
            }
            var scatter = Create(engine, root.Transform, name, data, templates, course);
            scatter.bakeToMesh &= bake;
            scatter.firstView = firstView;
            level.Add(data, scatter);
        }
        // Added last, so it finishes the scatters after the ground's colliders exist; their spreading
        // starts now, unless the placement kept beside the level file is up to date.
        if (!level.TakeKeptPlacement(kept?.Result ?? ScatterPlacementFile.Read(levelPath))) level.StartPlacing();
        return level;
    }

    private static string? CheckTemplate(ScatterTemplateData t, ScatterTemplates templates)
    {
        if (string.IsNullOrWhiteSpace(t.name)) return "it has no name.";
        if (templates.TryGet(t.name, out _)) return "the name is already taken.";
        if (!ScatterTemplates.Kinds.Contains(t.kind)) return $"kind \"{t.kind}\" is not one of {string.Join(", ", ScatterTemplates.Kinds)}.";
        if (!(t.size > 0.05f && t.size <= 100f)) return "size must be above 0.05 and at most 100.";
        Color? color = null;
        if (!string.IsNullOrEmpty(t.color))
        {
            if (!Race.LevelFileLoader.TryParseColor(t.color, out var c)) return "color must be like \"#2f8fd8\".";
            color = c;
        }
        templates.Add(t.name, t.kind, t.size, color, t.seed);
        return null;
    }

    /// <summary>The river's course as an open path of straight pieces, so nothing stands in the water.</summary>
    private static ObjectScatterBezierPath RiverCourse(Engine engine, SceneTransform parent, Spline river, float riverWidth)
    {
        int count = Math.Max(2, (int)Math.Ceiling(river.Length / RiverAnchorSpacing) + 1);
        var points = new List<Vec2>(count * 3);
        for (int i = 0; i < count; i++)
        {
            var p = river.PositionAt(i / (double)(count - 1));
            var a = new Vec2(p.X, p.Z);
            if (i > 0) { points.Add(a); points.Add(a); }
            points.Add(a);
        }
        return CourseShape(engine, parent, "River Course", points, riverWidth * 0.5f + 1f);
    }

    /// <summary>An open path of straight pieces through <paramref name="points"/> that nothing may stand within <paramref name="width"/> of.</summary>
    private static ObjectScatterBezierPath CourseShape(Engine engine, SceneTransform parent, string name, List<Vec2> points, float width)
    {
        var obj = engine.CreateObject(name, parent);
        return obj.Add<ObjectScatterBezierPath>(s =>
        {
            s.path = new Path(obj.Transform) { points = points };
            s.generateEvenlyPoints = false;
            s.distribution = DistributionMode.Alongside;
            s.width = width;
            s.lineColor = new Color(0.2f, 0.6f, 1f);
        });
    }

    public static ObjectScatter Create(Engine engine, SceneTransform parent, string name, ScatterData data, ScatterTemplates templates,
        ObjectScatterBezierPath riverCourse)
    {
        var obj = engine.CreateObject($"Scatter {name}", parent);
        var shape = AddShape(obj, data.shape!, data.height);
        var modifiers = new List<ObjectScatterModifier>();
        foreach (var m in data.modifiers) modifiers.Add(AddModifier(obj, m));

        var exclusions = new List<ObjectScatterPath?>();
        bool hasRiver = false;
        for (int i = 0; i < data.exclusions.Count; i++)
        {
            var e = data.exclusions[i];
            if (e.kind == "river")
            {
                hasRiver = true;
                if (e.width is { } w && w != riverCourse.width)
                {
                    // A wider or narrower reach than the shared course: a course of its own.
                    exclusions.Add(CourseShape(engine, parent, $"River Course {name}", new List<Vec2>(riverCourse.path!.points), w));
                }
                else exclusions.Add(riverCourse);
                continue;
            }
            var holder = engine.CreateObject($"Exclusion {name} {i}", parent);
            exclusions.Add(AddShape(holder, e, 0f));
        }
        if (!hasRiver) exclusions.Add(riverCourse);

        var items = new List<ObjectScatter.ItemScatter>();
        foreach (var t in data.templates)
            if (templates.TryGet(t, out var template)) items.Add(new ObjectScatter.ItemScatter { gameObject = template });

        return obj.Add<ObjectScatter>(s =>
        {
            s.Path = shape;
            s.seed = data.seed;
            s.modifiers = modifiers;
            s.items = items;
            s.modifierPaths = exclusions;
            s.bakeToMesh = data.bake;
            s.bakeCellSize = data.patchSize;
            s.lodTransitionHeights = data.lodHeights.ToArray();
            s.maxItems = ScatterValidation.MaxCopies;
            // A race only draws the baked patches; the editor view asks for objects (see ScatterEditorSetup).
            s.copiesAsObjects = false;
        });
    }

    /// <summary>The shape on <paramref name="obj"/>, which is moved to the shape's place at <paramref name="height"/>.</summary>
    public static ObjectScatterPath AddShape(SceneObject obj, ScatterShapeData d, float height)
    {
        var distribution = d.distribution switch
        {
            "alongside" => DistributionMode.Alongside,
            "aroundPoints" => DistributionMode.AroundPoints,
            _ => DistributionMode.Inside,
        };
        float width = d.width ?? 1f;
        switch (d.kind)
        {
            case "circle":
                obj.Transform.Position = new Vec3(d.points[0][0], height, d.points[0][1]);
                return obj.Add<ObjectScatterCircle>(c =>
                {
                    c.radius = d.radius;
                    c.pointsSpacing = d.spacing ?? c.pointsSpacing;
                    c.generateEvenlyPoints = d.spacing is not 0f;
                    c.distribution = distribution;
                    c.width = width;
                });
            case "quad":
                obj.Transform.Position = new Vec3(d.points[0][0], height, d.points[0][1]);
                return obj.Add<ObjectScatterQuad>(q =>
                {
                    q.size = new Vec2(d.size![0], d.size[1]);
                    q.pointsSpacing = d.spacing is > 0f ? d.spacing.Value : q.pointsSpacing;
                    q.generateEvenlyPoints = d.spacing is > 0f;
                    q.distribution = distribution;
                    q.width = width;
                });
            default:
                obj.Transform.Position = new Vec3(0f, height, 0f);
                return obj.Add<ObjectScatterBezierPath>(b =>
                {
                    b.path = BezierThrough(obj.Transform, d.points, d.closed);
                    b.pointsSpacing = d.spacing is > 0f ? d.spacing.Value : b.pointsSpacing;
                    b.generateEvenlyPoints = d.spacing is not 0f;
                    b.distribution = distribution;
                    b.width = width;
                });
        }
    }

    /// <summary>A smooth path through the anchors, its control points set from them.</summary>
    public static Path BezierThrough(SceneTransform transform, IReadOnlyList<float[]> anchors, bool closed)
    {
        var first = new Vec2(anchors[0][0], anchors[0][1]);
        var second = new Vec2(anchors[1][0], anchors[1][1]);
        var path = new Path(transform) { points = new List<Vec2> { first, first, second, second } };
        for (int i = 2; i < anchors.Count; i++) path.AddSegment(new Vec2(anchors[i][0], anchors[i][1]), true);
        path.AutoSetControlPoints = true;
        path.IsClosed = closed;
        return path;
    }

    private static ObjectScatterModifier AddModifier(SceneObject obj, ScatterModifierData m)
    {
        ObjectScatterModifier modifier = m.kind switch
        {
            "even" => obj.Add<EvenSpreading>(e =>
            {
                e.xMargin = m.xMargin ?? e.xMargin;
                e.yMargin = m.yMargin ?? e.yMargin;
            }),
            "random" => obj.Add<RandomSpreading>(r => r.intensity = m.intensity ?? r.intensity),
            "poisson" => obj.Add<PoissonDiscSamplingSpreading>(p => p.radius = m.radius ?? p.radius),
            "projectOnColliders" => obj.Add<ProjectOnColliders>(p =>
            {
                p.ignoreMask = LayerMask.FromNames((m.ignore ?? new()).ToArray());
                p.avoidMask = LayerMask.FromNames((m.avoid ?? new()).ToArray());
                p.followCollisionNormals = m.followNormals;
                p.useSlope = m.slope.HasValue;
                p.slope = m.slope ?? 0f;
            }),
            "rotateTowardsNext" => obj.Add<RotateTowardsNextPoint>(),
            "offset" => obj.Add<TransformOffset>(o =>
            {
                o.offsetPosition = V(m.position);
                o.offsetRotation = V(m.rotation);
                o.offsetScale = V(m.scale);
            }),
            _ => obj.Add<TransformRandomization>(r =>
            {
                r.randomPosition = Range(m.randomPosition);
                r.randomRotation = Range(m.randomRotation);
                r.randomScale = Range(m.randomScale);
                r._randomPositionSingle = m.positionSingle;
                r._randomRotationSingle = m.rotationSingle;
                r._randomScaleSingle = m.scaleSingle;
            }),
        };
        modifier.enable = m.enable;
        return modifier;
    }

    private static Vec3 V(float[]? v) => v == null ? Vec3.Zero : new Vec3(v[0], v[1], v[2]);

    private static MinMaxVector3 Range(float[][]? r) => r == null ? default : new MinMaxVector3(V(r[0]), V(r[1]));
}
