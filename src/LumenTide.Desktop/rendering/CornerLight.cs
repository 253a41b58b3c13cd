using System.Numerics;
using LumenTide.Platform.Rendering;
using Raylib_cs;
using GameMaterial = LumenTide.Platform.Rendering.Material;

namespace LumenTide.Desktop;

/// <summary>
/// The colour the lit program gives a corner (its tint times the light of the sun and the sky on
/// its normal, the glow added, or the tint alone when unlit), worked out on the CPU for a mesh
/// that stays put: the same sums as the program's, in the game's own space (mirroring the normal
/// and the sun alike leaves every product between them unchanged).
/// </summary>
internal static class CornerLight
{
    /// <summary>Everything the lit colours depend on besides the mesh itself.</summary>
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
        // Normals go by the inverse transpose, as the program's normal matrix takes them.
        Matrix4x4.Invert(key.World, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var toSun = -Vector3.Normalize(key.SunDirection);
        for (int i = 0; i < lit.Length; i++)
        {
            Vector3 shade;
            if (key.Unlit) shade = Vector3.One;
            else
            {
                var n = Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix));
                // A soft wrap keeps the shadow side from going flat black in the low-poly faces.
                float diffuse = Math.Clamp((Vector3.Dot(n, toSun) + 0.15f) / 1.15f, 0f, 1f);
                var ambient = Vector3.Lerp(key.AmbientGround, key.AmbientSky, n.Y * 0.5f + 0.5f);
                shade = ambient + key.SunColor * diffuse;
            }
            shade += new Vector3(key.Emission);
            var c = colors[i];
            var tint = key.UseVertexColors ? new Vector4(c.R, c.G, c.B, c.A) / 255f : Vector4.One;
            lit[i] = new Vector4(tint.X * shade.X, tint.Y * shade.Y, tint.Z * shade.Z, tint.W);
        }
    }
}
