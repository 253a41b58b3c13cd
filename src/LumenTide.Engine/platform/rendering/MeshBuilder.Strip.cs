namespace LumenTide.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>A flat cross-section from edge to edge: the river's surface.</summary>
    public static readonly StripProfilePoint[] FlatProfile =
    {
        new(-0.5f, 0f, Color.White), new(-0.25f, 0f, Color.White), new(0f, 0f, Color.White),
        new(0.25f, 0f, Color.White), new(0.5f, 0f, Color.White),
    };

    /// <summary>
    /// A strip swept along a path: at every path point the cross-section <paramref name="profile"/>
    /// (the flat one when none) is laid out along the point's right vector, scaled by its width.
    /// Texture coordinates: u from 0 at the left edge to 1 at the right, v the distance along the
    /// path in scene units (the water's flow runs along it). The front faces up from the path.
    /// A path of fewer than two points gives an empty mesh and a warning.
    /// </summary>
    public static Mesh Strip(IReadOnlyList<StripPoint> path, IReadOnlyList<StripProfilePoint>? profile = null, string name = "strip")
    {
        profile ??= FlatProfile;
        if (path.Count < 2 || profile.Count < 2)
        {
            Log.Warning($"The strip {name} needs at least two path points and two profile points; it is left empty.");
            return new Mesh { Name = name };
        }

        int across = profile.Count;
        var vertices = new Vec3[path.Count * across];
        var colors = new Color[vertices.Length];
        var uvs = new Vec2[vertices.Length];
        float distance = 0f;
        for (int i = 0; i < path.Count; i++)
        {
            var p = path[i];
            if (i > 0) distance += Vec3.Distance(path[i - 1].Center, p.Center);
            var forward = path[Math.Min(i + 1, path.Count - 1)].Center - path[Math.Max(i - 1, 0)].Center;
            var right = p.Right.LengthSquared() > 1e-12f ? Vec3.Normalize(p.Right) : Vec3.UnitX;
            var up = Vec3.Cross(forward, right);
            up = up.LengthSquared() > 1e-12f ? Vec3.Normalize(up) : Vec3.UnitY;
            for (int j = 0; j < across; j++)
            {
                var q = profile[j];
                int k = i * across + j;
                vertices[k] = p.Center + right * (q.Across * p.Width) + up * q.Height;
                colors[k] = q.Color;
                uvs[k] = new Vec2(q.Across + 0.5f, distance);
            }
        }

        var indices = new uint[(path.Count - 1) * (across - 1) * 6];
        int n = 0;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            for (int j = 0; j + 1 < across; j++)
            {
                uint a = (uint)(i * across + j), b = a + 1;
                uint d = (uint)((i + 1) * across + j), c = d + 1;
                // forward × right is up: (a, d, b) and (d, c, b) face up.
                indices[n++] = a; indices[n++] = d; indices[n++] = b;
                indices[n++] = d; indices[n++] = c; indices[n++] = b;
            }
        }

        var mesh = new Mesh { Name = name, Vertices = vertices, Colors = colors, Uvs = uvs, Indices = indices };
        mesh.RecalculateNormals();
        return mesh;
    }
}
