namespace LumenTide.Platform.Rendering;

/// <summary>How a mesh's surface looks: a base colour, optionally multiplied by the mesh's vertex colours.</summary>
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

    public override string ToString() => Name;
}
