namespace LumenTide.Scatter;

/// <summary>
/// A level's scenery as its file declares it: the level's own templates and its scatters. Points
/// are [x, z] in the scene; heights come from the ground the copies are dropped on.
/// </summary>
public sealed class SceneryData
{
    /// <summary>Templates of this level, beside the built-in ones (pine, tall pine, round tree, bush, rock, boulder, buoy, reeds).</summary>
    public List<ScatterTemplateData> templates { get; set; } = new();
    public List<ScatterData> scatters { get; set; } = new();
}

/// <summary>A template of the level's own: a built-in shape in its own size, colour and variation.</summary>
public sealed class ScatterTemplateData
{
    public string name { get; set; } = "";
    /// <summary>The built-in shape it is made from: "pine", "round tree", "bush", "rock", "buoy" or "reeds".</summary>
    public string kind { get; set; } = "rock";
    public float size { get; set; } = 1f;
    /// <summary>"#rrggbb"; the shape's own colour when empty.</summary>
    public string? color { get; set; }
    public int seed { get; set; } = 1;
}

public sealed class ScatterData
{
    public string name { get; set; } = "";
    public int seed { get; set; } = 1;
    /// <summary>Height the points start from before they are dropped onto the ground.</summary>
    public float height { get; set; } = 40f;
    public ScatterShapeData? shape { get; set; }
    /// <summary>Applied in order: usually one spreading modifier, then placement modifiers.</summary>
    public List<ScatterModifierData> modifiers { get; set; } = new();
    public List<string> templates { get; set; } = new();
    /// <summary>Shapes where nothing stands. The river's course is always one (kind "river").</summary>
    public List<ScatterShapeData> exclusions { get; set; } = new();
    public bool bake { get; set; } = true;
    /// <summary>Side of the patches baked apart, each with its levels of detail; 0 bakes the scatter whole.</summary>
    public float patchSize { get; set; } = 150f;
    /// <summary>
    /// Screen height shares (a patch's size over the view's height at its distance) at which each
    /// level of detail gives way, finest first; below the last the patch is not drawn. With the
    /// default patch, 0.6 and 0.25 mean full detail to about 215 units and nothing past about 520,
    /// where the fog has closed in.
    /// </summary>
    public List<float> lodHeights { get; set; } = new() { 0.6f, 0.25f };
}

public sealed class ScatterShapeData
{
    /// <summary>"bezier", "circle", "quad"; for exclusions also "river".</summary>
    public string kind { get; set; } = "bezier";
    /// <summary>Bezier: its anchors. Circle and quad: their centre.</summary>
    public List<float[]> points { get; set; } = new();
    public bool closed { get; set; } = true;
    /// <summary>"inside", "alongside" or "aroundPoints".</summary>
    public string distribution { get; set; } = "inside";
    /// <summary>Band width around the outline or the points; for the river, the reach from its centre line.</summary>
    public float? width { get; set; }
    public float radius { get; set; } = 1f;
    /// <summary>Half extents of a quad, [x, z].</summary>
    public float[]? size { get; set; }
    /// <summary>Distance between the points laid along the outline; 0 uses the anchors themselves.</summary>
    public float? spacing { get; set; }
}

/// <summary>One modifier of a scatter's stack; <see cref="kind"/> says which settings apply.</summary>
public sealed class ScatterModifierData
{
    /// <summary>"even", "random", "poisson", "projectOnColliders", "rotateTowardsNext", "offset" or "randomize".</summary>
    public string kind { get; set; } = "";
    public bool enable { get; set; } = true;
    // even
    public float? xMargin { get; set; }
    public float? yMargin { get; set; }
    // random
    public int? intensity { get; set; }
    // poisson
    public float? radius { get; set; }
    // projectOnColliders
    public List<string>? ignore { get; set; }
    public List<string>? avoid { get; set; }
    public bool followNormals { get; set; }
    public float? slope { get; set; }
    // offset: [x, y, z] each
    public float[]? position { get; set; }
    public float[]? rotation { get; set; }
    public float[]? scale { get; set; }
    // randomize: [[min x, y, z], [max x, y, z]] each
    public float[][]? randomPosition { get; set; }
    public float[][]? randomRotation { get; set; }
    public float[][]? randomScale { get; set; }
    public bool positionSingle { get; set; }
    public bool rotationSingle { get; set; }
    public bool scaleSingle { get; set; }
}
