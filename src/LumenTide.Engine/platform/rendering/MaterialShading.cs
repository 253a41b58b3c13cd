namespace LumenTide.Platform.Rendering;

/// <summary>How the drawer lights a material.</summary>
public enum MaterialShading
{
    /// <summary>Sun, ambient and fog.</summary>
    Lit = 0,
    /// <summary>Flat colour, no light (glows, sky props); fog still applies.</summary>
    Unlit = 1,
    /// <summary>A moving water surface: waves, flowing ripples, foam at the edges, sky reflection.</summary>
    Water = 2,
}
