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

    /// <summary>Whether every triangle of the mesh has one normal and one colour at all three corners (a mesh of flat faces).</summary>
    public static bool IsFlatFaced(Mesh mesh)
    {
        if (mesh.Normals is not { } normals || mesh.Colors is not { } colors || mesh.Indices.Length == 0) return false;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            uint a = idx[i], b = idx[i + 1], c = idx[i + 2];
            if (normals[a] != normals[c] || normals[b] != normals[c] || colors[a] != colors[c] || colors[b] != colors[c]) return false;
        }
        return true;
    }

    /// <summary>
    /// A mesh of flat faces (see <see cref="IsFlatFaced"/>) laid out for a program that lights each
    /// triangle from its last corner alone: every triangle's last corner carries its face's normal
    /// and colour, and its other two corners are any corner at their place, so neighbouring faces
    /// share corners (a bush's 168 corners for 56 faces come down to about a third). Each triangle
    /// keeps its corners' places and its winding: it is only turned so that its lending corner is last.
    /// </summary>
    public static Mesh LastCornerFlat(Mesh mesh, string name)
    {
        var v = mesh.Vertices;
        var normals = mesh.Normals!;
        var colors = mesh.Colors!;
        var outV = new List<Vec3>();
        var outN = new List<Vec3>();
        var outC = new List<Color>();
        // The corners at each place, and whether each already lends its light to a triangle.
        var atPlace = new Dictionary<Vec3, List<int>>();
        var lends = new List<bool>();
        var idx = mesh.Indices;
        var indices = new uint[idx.Length - idx.Length % 3];
        Span<uint> corners = stackalloc uint[3];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            corners[0] = idx[i];
            corners[1] = idx[i + 1];
            corners[2] = idx[i + 2];
            var n = normals[corners[2]];
            var col = colors[corners[2]];
            // The face's light goes on a corner at one of its places that lends nothing yet (or
            // lends the same light already); failing that, on a new corner at the last place.
            int pick = 2, lender = -1;
            for (int k = 0; k < 3 && lender < 0; k++)
                foreach (int cand in At(v[corners[k]]))
                    if (!lends[cand] || outN[cand] == n && outC[cand] == col)
                    {
                        pick = k;
                        lender = cand;
                        break;
                    }
            if (lender < 0) lender = Add(v[corners[2]], n, col);
            lends[lender] = true;
            outN[lender] = n;
            outC[lender] = col;
            // Turning the triangle so the lending corner is last keeps its winding.
            indices[i] = (uint)Any(v[corners[(pick + 1) % 3]]);
            indices[i + 1] = (uint)Any(v[corners[(pick + 2) % 3]]);
            indices[i + 2] = (uint)lender;
        }
        return new Mesh
        {
            Name = name,
            Vertices = outV.ToArray(),
            Normals = outN.ToArray(),
            Colors = outC.ToArray(),
            Uvs = mesh.Uvs != null ? new Vec2[outV.Count] : null,
            Indices = indices,
        };

        List<int> At(Vec3 p)
        {
            if (!atPlace.TryGetValue(p, out var list)) atPlace[p] = list = new List<int>();
            return list;
        }
        int Add(Vec3 p, Vec3 n, Color col)
        {
            outV.Add(p);
            outN.Add(n);
            outC.Add(col);
            lends.Add(false);
            At(p).Add(outV.Count - 1);
            return outV.Count - 1;
        }
        int Any(Vec3 p)
        {
            var list = At(p);
            // A place first met as a non-lending corner gets a corner whose light nothing reads yet.
            return list.Count > 0 ? list[0] : Add(p, Vec3.UnitY, Color.White);
        }
    }
}
