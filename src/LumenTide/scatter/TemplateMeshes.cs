using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

/// <summary>
/// Makes a scenery template's mesh cheaper to draw without changing its picture: corners that
/// draw alike are shared, and faces no camera can see (a trunk's end hidden in the crown, the
/// base of a blade in the ground) are left out. Every copy of a template is baked into the
/// patches, so each corner saved here is saved hundreds of times over a level.
/// </summary>
internal static class TemplateMeshes
{
    // Corners nearer than this (in scene units, in normal and in colour) draw alike: the seam
    // and pole corners the shape builders repeat differ only by rounding.
    private const float Near = 1e-4f;

    /// <summary>The mesh with every set of corners that draw alike (place, normal, colour) shared, and unused corners gone.</summary>
    public static Mesh Welded(Mesh mesh, string name) => Without(mesh, static (_, _, _) => false, name);

    /// <summary>
    /// The mesh without the triangles <paramref name="hidden"/> picks (given their corners, front by
    /// (b − a) × (c − a)), welded as <see cref="Welded"/> does.
    /// </summary>
    public static Mesh Without(Mesh mesh, Func<Vec3, Vec3, Vec3, bool> hidden, string name)
    {
        var v = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        var shared = new Dictionary<(int, int, int, int, int, int, int, int, int, int), uint>();
        var remap = new uint[v.Length];
        Array.Fill(remap, uint.MaxValue);
        var outV = new List<Vec3>();
        var outN = new List<Vec3>();
        var outC = new List<Color>();
        var outUv = new List<Vec2>();
        var indices = new List<uint>(mesh.Indices.Length);
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if (hidden(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]])) continue;
            for (int k = 0; k < 3; k++) indices.Add(Corner(idx[i + k]));
        }
        return new Mesh
        {
            Name = name,
            Vertices = outV.ToArray(),
            Normals = normals != null ? outN.ToArray() : null,
            Colors = colors != null ? outC.ToArray() : null,
            Uvs = uvs != null ? outUv.ToArray() : null,
            Indices = indices.ToArray(),
        };

        uint Corner(uint old)
        {
            if (remap[old] != uint.MaxValue) return remap[old];
            var p = v[old];
            var n = normals?[old] ?? Vec3.Zero;
            var c = colors?[old] ?? Color.White;
            var key = (Q(p.X), Q(p.Y), Q(p.Z), Q(n.X), Q(n.Y), Q(n.Z), Q(c.R), Q(c.G), Q(c.B), Q(c.A));
            if (!shared.TryGetValue(key, out uint at))
            {
                at = (uint)outV.Count;
                outV.Add(p);
                outN.Add(n);
                outC.Add(c);
                // The scenery's materials take no texture, so corners that differ only in where
                // they would read one still draw alike.
                outUv.Add(uvs?[old] ?? Vec2.Zero);
                shared[key] = at;
            }
            remap[old] = at;
            return at;
        }
    }

    private static int Q(float x) => (int)MathF.Round(x / Near);

    /// <summary>
    /// Whether a triangle is one of a trunk's flat end caps: it faces straight up or down, every
    /// corner within <paramref name="radius"/> of the trunk's axis and at most <paramref name="top"/> high.
    /// </summary>
    public static bool TrunkCap(Vec3 a, Vec3 b, Vec3 c, float radius, float top)
    {
        var face = Vec3.Cross(b - a, c - a);
        float len = face.Length();
        if (len < 1e-12f || MathF.Abs(face.Y) < 0.99f * len) return false;
        return Within(a) && Within(b) && Within(c);

        bool Within(Vec3 p) => p.X * p.X + p.Z * p.Z <= radius * radius && p.Y <= top;
    }

    /// <summary>Whether a triangle faces the ground (its front within about 25 degrees of straight down).</summary>
    public static bool FacesDown(Vec3 a, Vec3 b, Vec3 c)
    {
        var face = Vec3.Cross(b - a, c - a);
        float len = face.Length();
        return len > 1e-12f && face.Y < -0.9f * len;
    }
}
