/*
 * Builds round solids about the Y axis as indexed triangles, each in a fresh MeshWriter that
 * becomes the returned mesh. Cylinders and cones are both a frustum with disc caps, while spheres
 * and capsules are made of latitude bands. Each ring repeats its first point at the end, so that
 * the texture's U can run from 0 to 1 without wrapping back. The rocks and trees build on these
 * shapes and draw random numbers per distinct point and per triangle, so changing the vertex or
 * triangle order here changes what a seed gives them.
 */
namespace LumenTide.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>A cylinder along Y centred on the origin, with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null) =>
        Frustum(radius, radius, height, segments, color ?? Color.White, "cylinder");

    /// <summary>A cone along Y centred on the origin: the base at −height/2, the tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, Color? color = null) =>
        Frustum(radius, 0f, height, segments, color ?? Color.White, "cone");

    /// <summary>A sphere of latitude rings, smooth.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, Color? color = null)
    {
        var w = new MeshWriter();
        // The band helper divides by both counts, so they are raised here to at least 3 segments
        // and 2 rings. The defaults give 17 × 11 = 187 vertices and, without the collapsed pole
        // triangles, 288 triangles.
        AddSphereBand(w, Vec3.Zero, radius, 0f, MathF.PI, Math.Max(3, segments), Math.Max(2, rings), color ?? Color.White);
        return w.ToMesh("sphere");
    }

    /// <summary>
    /// A capsule along Y centred on the origin: a cylinder with half-sphere ends, <paramref name="height"/>
    /// tall overall (at least twice the radius).
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 5, Color? color = null)
    {
        var c = color ?? Color.White;
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight wall: radius 0.5 and height 2 give 0.5, so the caps
        // centre on y = ±0.5 and the tips reach ±1. A height under twice the radius gives 0, which
        // leaves a plain sphere taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var w = new MeshWriter();
        AddSphereBand(w, new Vec3(0, half, 0), radius, 0f, MathF.PI * 0.5f, segments, capRings, c);
        AddSphereBand(w, new Vec3(0, -half, 0), radius, MathF.PI * 0.5f, MathF.PI, segments, capRings, c);
        if (half > 0f)
        {
            // The wall has its own rims although the caps already have vertices there, because V
            // runs from 0 to 1 along the wall but is 0.5 at the caps' edges.
            uint start = (uint)w.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vec3(MathF.Sin(a), 0, MathF.Cos(a));
                w.AddVertex(n * radius + new Vec3(0, half, 0), n, c, new Vec2(s / (float)segments, 1));
                w.AddVertex(n * radius - new Vec3(0, half, 0), n, c, new Vec2(s / (float)segments, 0));
            }
            for (int s = 0; s < segments; s++)
            {
                uint i = start + (uint)(s * 2);
                var outward = new Vec3(MathF.Sin((s + 0.5f) * MathF.Tau / segments), 0, MathF.Cos((s + 0.5f) * MathF.Tau / segments));
                w.AddTriangleFacing(i, i + 1, i + 3, outward);
                w.AddTriangleFacing(i, i + 3, i + 2, outward);
            }
        }
        return w.ToMesh("capsule");
    }

    /// <summary>
    /// Needs a positive height for a true slope. A top radius of 0 makes a cone: its tip is still a
    /// full ring of coincident vertices, so that each side keeps its own normal there.
    /// </summary>
    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, Color c, string name)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        var w = new MeshWriter();
        // The side's normals lean by the slope so that a cone shades smoothly.
        float slope = (bottomRadius - topRadius) / MathF.Max(1e-6f, height);
        uint start = (uint)w.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var radial = new Vec3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = Vec3.Normalize(radial + new Vec3(0, slope, 0));
            w.AddVertex(radial * topRadius + new Vec3(0, h, 0), n, c, new Vec2(s / (float)segments, 1));
            w.AddVertex(radial * bottomRadius - new Vec3(0, h, 0), n, c, new Vec2(s / (float)segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            // Vertices come in pairs, top then bottom, so i and i + 1 are this edge and i + 2 and
            // i + 3 the next.
            uint i = start + (uint)(s * 2);
            float mid = (s + 0.5f) * MathF.Tau / segments;
            var outward = new Vec3(MathF.Sin(mid), slope, MathF.Cos(mid));
            // With a pointed top, i and i + 2 coincide and this triangle would have no area.
            if (topRadius > 0f) w.AddTriangleFacing(i, i + 2, i + 3, outward);
            w.AddTriangleFacing(i, i + 3, i + 1, outward);
        }
        AddDisc(w, new Vec3(0, -h, 0), bottomRadius, segments, c, -Vec3.UnitY);
        if (topRadius > 0f) AddDisc(w, new Vec3(0, h, 0), topRadius, segments, c, Vec3.UnitY);
        return w.ToMesh(name);
    }

    /// <summary>
    /// The disc takes its own vertices, since the side's rim normals lean outwards and would spoil
    /// the flat shading. The caller must already have raised segments to at least 3.
    /// </summary>
    private static void AddDisc(MeshWriter w, Vec3 center, float radius, int segments, Color c, Vec3 normal)
    {
        uint mid = w.AddVertex(center, normal, c, new Vec2(0.5f, 0.5f));
        uint first = (uint)w.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            w.AddVertex(center + new Vec3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, normal, c,
                new Vec2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
        }
        for (int s = 0; s < segments; s++) w.AddTriangleFacing(mid, first + (uint)s, first + (uint)s + 1, normal);
    }

    /// <summary>The part of a sphere between two polar angles (0 = top), smooth.</summary>
    private static void AddSphereBand(MeshWriter w, Vec3 center, float radius, float fromPolar, float toPolar, int segments, int rings, Color c)
    {
        uint start = (uint)w.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float polar = fromPolar + (toPolar - fromPolar) * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vec3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                w.AddVertex(center + n * radius, n, c, new Vec2(s / (float)segments, 1f - polar / MathF.PI));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // Rows hold segments + 1 vertices: with 16 segments, ring 2 and step 3 give 2 × 17
                // + 3 = 37, and 54 directly below.
                uint i = start + (uint)(r * row + s);
                uint below = i + (uint)row;
                // The facing direction is taken at the middle of the quad, where it is clear of
                // the poles and fits both triangles.
                float polar = fromPolar + (toPolar - fromPolar) * (r + 0.5f) / rings;
                float a = (s + 0.5f) * MathF.Tau / segments;
                var outward = new Vec3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                // Skip the triangles that collapse at a pole.
                if (MathF.Sin(fromPolar + (toPolar - fromPolar) * r / rings) > 1e-4f) w.AddTriangleFacing(i, i + 1, below + 1, outward);
                // The sine is tested against a small threshold because at π it does not come out
                // as exactly 0 in floats. At a capsule's equator it is 1, so both triangles stay.
                if (MathF.Sin(fromPolar + (toPolar - fromPolar) * (r + 1) / rings) > 1e-4f) w.AddTriangleFacing(i, below + 1, below, outward);
            }
        }
    }
}
