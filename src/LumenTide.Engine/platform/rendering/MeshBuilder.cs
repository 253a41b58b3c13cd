namespace LumenTide.Platform.Rendering;

/// <summary>
/// Procedural meshes for what the levels need. Every shape is centred on the origin unless its
/// summary says otherwise, carries normals and vertex colours (white unless a colour is given),
/// and is wound for the left-handed world. Draw them with <see cref="Material.VertexColored"/>
/// to show their colours.
/// </summary>
public static partial class MeshBuilder
{
    /// <summary>A box centred on the origin, with flat faces.</summary>
    public static Mesh Box(Vec3 size, Color? color = null)
    {
        var w = new MeshWriter();
        AddBox(w, Vec3.Zero, size, color ?? Color.White);
        return w.ToMesh("box");
    }

    /// <summary>
    /// A ramp: a rectangular base of <paramref name="size"/>.X by .Z on y = 0 (centred on the origin),
    /// rising from nothing at the back (−Z) to <paramref name="size"/>.Y at the front (+Z).
    /// </summary>
    public static Mesh Wedge(Vec3 size, Color? color = null)
    {
        var c = color ?? Color.White;
        float x = size.X * 0.5f, z = size.Z * 0.5f, h = size.Y;
        var w = new MeshWriter();
        var bl = new Vec3(-x, 0, -z); var br = new Vec3(x, 0, -z);
        var fl = new Vec3(-x, 0, z); var fr = new Vec3(x, 0, z);
        var tl = new Vec3(-x, h, z); var tr = new Vec3(x, h, z);
        w.AddFlatQuad(bl, br, fr, fl, c, -Vec3.UnitY);
        w.AddFlatQuad(bl, br, tr, tl, c, new Vec3(0, size.Z, -h));
        w.AddFlatQuad(fl, fr, tr, tl, c, Vec3.UnitZ);
        w.AddFlatTriangle(bl, fl, tl, c, -Vec3.UnitX);
        w.AddFlatTriangle(br, fr, tr, c, Vec3.UnitX);
        return w.ToMesh("wedge");
    }

    internal static void AddBox(MeshWriter w, Vec3 center, Vec3 size, Color c)
    {
        var h = size * 0.5f;
        Vec3 P(float sx, float sy, float sz) => center + new Vec3(sx * h.X, sy * h.Y, sz * h.Z);
        w.AddFlatQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), c, Vec3.UnitX);
        w.AddFlatQuad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), c, -Vec3.UnitX);
        w.AddFlatQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), c, Vec3.UnitY);
        w.AddFlatQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), c, -Vec3.UnitY);
        w.AddFlatQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), c, Vec3.UnitZ);
        w.AddFlatQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), c, -Vec3.UnitZ);
    }
}
