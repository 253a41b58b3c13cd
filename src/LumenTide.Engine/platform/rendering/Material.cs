namespace LumenTide.Platform.Rendering;

/// <summary>
/// How a mesh's surface looks: a base colour, optionally multiplied by the mesh's vertex colours,
/// an optional texture, and the way it is lit. Materials are shared: renderers that use the same
/// one can be combined into one mesh and drawn at once.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public bool UseVertexColors { get; set; }

    /// <summary>A texture file (PNG), relative to the game's folder; none by default.</summary>
    public string? TexturePath { get; set; }

    public MaterialShading Shading { get; set; } = MaterialShading.Lit;

    /// <summary>The water's colours and motion; used when <see cref="Shading"/> is water (a default look when unset).</summary>
    public WaterLook? Water { get; set; }

    /// <summary>
    /// Whether the meshes drawn with this material have flat faces laid out so that each
    /// triangle's last corner carries its face's normal and colour (its other corners may be
    /// shared with neighbouring faces): a renderer then lights every triangle from that corner
    /// alone. Smooth meshes must not use such a material.
    /// </summary>
    public bool FlatFaces { get; set; }

    /// <summary>
    /// Meshes (and sections of meshes) of this material wholly farther than this from the camera are
    /// left out: thin things such as reed blades stop showing long before the fog closes in.
    /// Infinity (the default) leaves them to the draw list's own limit.
    /// </summary>
    public float HiddenBeyond { get; set; } = float.PositiveInfinity;

    /// <summary>Adds this much of the base colour on top of the lighting (0 = none), for a slight glow.</summary>
    public float Emission { get; set; }

    /// <summary>A lit material with vertex colours switched on: the usual choice for procedural low-poly props.</summary>
    public static Material VertexColored(string name) => new(name, Color.White) { UseVertexColors = true };

    /// <summary>A water material with the given look (the default look when none).</summary>
    public static Material WaterSurface(string name, WaterLook? look = null) =>
        new(name, Color.White) { Shading = MaterialShading.Water, Water = look ?? new WaterLook(), UseVertexColors = true };

    public override string ToString() => Name;
}
