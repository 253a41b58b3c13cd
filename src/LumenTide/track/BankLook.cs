using LumenTide.Platform.Rendering;

namespace LumenTide.Track;

/// <summary>
/// The river banks as they are drawn: the collider's own cross-sections, without those that the
/// kept ones either side already give to within a hair. Along a straight or gently bending reach
/// most of them go, so the bank costs far fewer corners to draw; the collider keeps every one.
/// </summary>
internal static class BankLook
{
    /// <summary>How far a left-out cross-section's points may lie from the drawn surface, in scene units.</summary>
    public const float Tolerance = 0.05f;

    /// <summary>At most this many sections are spanned by one drawn piece, so no face grows very long.</summary>
    public const int LongestSpan = 8;

    /// <summary>
    /// A strip mesh of <paramref name="across"/> points per cross-section (as the strip builder lays
    /// it out) with only the cross-sections it needs to stay within <see cref="Tolerance"/> of it.
    /// </summary>
    public static Mesh Thinned(Mesh strip, int across, string name)
    {
        var v = strip.Vertices;
        int rows = v.Length / across;
        if (rows < 3) return strip;
        var kept = new List<int> { 0 };
        for (int from = 0; from < rows - 1;)
        {
            int to = from + 1;
            while (to + 1 < rows && to + 1 - from <= LongestSpan && Spans(from, to + 1)) to++;
            kept.Add(to);
            from = to;
        }

        var vertices = new Vec3[kept.Count * across];
        var normals = strip.Normals != null ? new Vec3[vertices.Length] : null;
        var colors = strip.Colors != null ? new Platform.Color[vertices.Length] : null;
        var uvs = strip.Uvs != null ? new Vec2[vertices.Length] : null;
        for (int r = 0; r < kept.Count; r++)
        {
            Array.Copy(v, kept[r] * across, vertices, r * across, across);
            if (normals != null) Array.Copy(strip.Normals!, kept[r] * across, normals, r * across, across);
            if (colors != null) Array.Copy(strip.Colors!, kept[r] * across, colors, r * across, across);
            if (uvs != null) Array.Copy(strip.Uvs!, kept[r] * across, uvs, r * across, across);
        }
        var indices = new uint[(kept.Count - 1) * (across - 1) * 6];
        int n = 0;
        for (int r = 0; r + 1 < kept.Count; r++)
        {
            for (int j = 0; j + 1 < across; j++)
            {
                // The strip builder's winding: (a, d, b) and (d, c, b) face up.
                uint a = (uint)(r * across + j), b = a + 1;
                uint d = (uint)((r + 1) * across + j), c = d + 1;
                indices[n++] = a; indices[n++] = d; indices[n++] = b;
                indices[n++] = d; indices[n++] = c; indices[n++] = b;
            }
        }
        // The full strip's normals, so the light at every drawn corner is what it was.
        var mesh = new Mesh { Name = name, Vertices = vertices, Normals = normals, Colors = colors, Uvs = uvs, Indices = indices };
        if (normals == null) mesh.RecalculateNormals();
        return mesh;

        // Whether the sections between two are each within the tolerance of the straight way from one to the other.
        bool Spans(int from, int to)
        {
            for (int k = from + 1; k < to; k++)
            {
                float t = (k - from) / (float)(to - from);
                for (int j = 0; j < across; j++)
                {
                    var between = Vec3.Lerp(v[from * across + j], v[to * across + j], t);
                    if (Vec3.DistanceSquared(between, v[k * across + j]) > Tolerance * Tolerance) return false;
                }
            }
            return true;
        }
    }
}
