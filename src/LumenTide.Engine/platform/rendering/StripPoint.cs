namespace LumenTide.Platform.Rendering;

/// <summary>A point of a strip's centre line: where it is, which way is right there, and how wide the strip is.</summary>
public readonly record struct StripPoint(Vec3 Center, Vec3 Right, float Width);

/// <summary>
/// A point of a strip's cross-section: <paramref name="Across"/> from −0.5 (left edge) to 0.5 (right
/// edge) in widths, <paramref name="Height"/> above the centre line in scene units, and its colour.
/// </summary>
public readonly record struct StripProfilePoint(float Across, float Height, Color Color);
