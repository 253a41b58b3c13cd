using System.Numerics;
using LumenTide.Platform.Rendering;
using Raylib_cs;
using GameMaterial = LumenTide.Platform.Rendering.Material;

namespace LumenTide.Desktop;

/// <summary>
/// The colour the lit program gives a corner (its tint times the light of the sun and the sky on
/// its normal, the glow added, or the tint alone when unlit), worked out on the CPU: the same sums
/// as the program's, in the game's own space (mirroring the normal and the sun alike leaves every
/// product between them unchanged). A software renderer draws such corners with the pre-lit
/// program, which reads only their positions and these colours.
/// </summary>
internal static unsafe class CornerLight
{
    /// <summary>Everything the lit colours of a mesh depend on besides the mesh itself.</summary>
    public readonly record struct Key(
        Matrix4x4 World, bool UseVertexColors, float Emission, bool Unlit,
        Vector3 SunDirection, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientGround)
    {
        public static Key Of(GameMaterial material, in Matrix4x4 world, in FrameLighting light) => new(
            world, material.UseVertexColors, material.Emission, material.Shading == MaterialShading.Unlit,
            light.SunDirection, ColorConvert.ToVector3(light.SunColor),
            ColorConvert.ToVector3(light.AmbientSky), ColorConvert.ToVector3(light.AmbientGround));
    }

    /// <summary>Fills <paramref name="lit"/> with the lit colour of each corner from its local normal and its colour as uploaded.</summary>
    public static void Fill(in Key key, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors, Span<Vector4> lit)
    {
        var normalMatrix = NormalMatrix(key.World);
        var toSun = -Vector3.Normalize(key.SunDirection);
        for (int i = 0; i < lit.Length; i++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix));
            var tint = key.UseVertexColors ? Tint(colors[i]) : Vector4.One;
            lit[i] = Shade(key, toSun, n, tint);
        }
    }

    /// <summary>What turns a mesh's normals into the world's: the inverse transpose, as the program's normal matrix takes them.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 world)
    {
        Matrix4x4.Invert(world, out var inverse);
        return Matrix4x4.Transpose(inverse);
    }

    /// <summary>A colour of bytes as the program reads it (0..1).</summary>
    public static Vector4 Tint(Color c) => new Vector4(c.R, c.G, c.B, c.A) / 255f;

    /// <summary>The lit colour of one corner with world normal <paramref name="n"/> (of length one).</summary>
    public static Vector4 Shade(in Key key, Vector3 toSun, Vector3 n, Vector4 tint)
    {
        Vector3 shade;
        if (key.Unlit) shade = Vector3.One;
        else
        {
            // A soft wrap keeps the shadow side from going flat black in the low-poly faces.
            float diffuse = Math.Clamp((Vector3.Dot(n, toSun) + 0.15f) / 1.15f, 0f, 1f);
            var ambient = Vector3.Lerp(key.AmbientGround, key.AmbientSky, n.Y * 0.5f + 0.5f);
            shade = ambient + key.SunColor * diffuse;
        }
        shade += new Vector3(key.Emission);
        return new Vector4(tint.X * shade.X, tint.Y * shade.Y, tint.Z * shade.Z, tint.W);
    }

    private const int GlFloat = 0x1406;

    /// <summary>
    /// A vertex array for the pre-lit program over a mesh's own position and index buffers, with
    /// a new buffer of <paramref name="count"/> lit colours beside them. Returns the array and the colour buffer.
    /// </summary>
    public static (uint VertexArray, uint Colors) MakeArrays(uint positions, uint indices, Vector4* colors, int count, bool dynamic,
        int positionInput, int colorInput)
    {
        uint vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.EnableVertexBuffer(positions);
        Rlgl.SetVertexAttribute((uint)positionInput, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)positionInput);
        uint colorBuffer = Rlgl.LoadVertexBuffer(colors, count * sizeof(Vector4), dynamic);
        Rlgl.SetVertexAttribute((uint)colorInput, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)colorInput);
        Rlgl.EnableVertexBufferElement(indices);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return (vertexArray, colorBuffer);
    }

    public static void FreeArrays(uint vertexArray, uint colors)
    {
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        if (colors != 0) Rlgl.UnloadVertexBuffer(colors);
    }
}
