/*
 * Queues camera-facing quads in raylib's render batch, within a 3D mode the caller has already
 * begun. Draw changes the depth and culling state, walks the effects once per blend mode and hands
 * the matching ones to DrawEffect, which works out four corners per particle and emits them
 * through Quad. Raylib only queues these vertices, so the batch is flushed around the state
 * changes, or quads would be painted under the wrong state.
 */
using System.Numerics;
using LumenTide.Platform;
using LumenTide.Platform.Particles;
using LumenTide.Platform.Rendering;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// Draws the live particles of every playing effect as quads facing the camera: soft dots,
/// squares or streaks along their motion, blended or added. Depth is tested but not written, so
/// particles hide behind the scene without hiding each other.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly Texture2D softDot;
    private readonly TextureCache textures;

    public ParticleDrawer(TextureCache textures)
    {
        this.textures = textures;
        // The dot is white and only its alpha falls off, so the particle's own colour decides the
        // tint. The image in main memory is not needed once the texture is uploaded.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
    }

    public void Draw(Engine engine, RenderCamera camera, ref DrawStats stats)
    {
        var effects = ComponentRegistry<ParticleEffect>.Of(engine).Items;
        if (effects.Count == 0) return;
        var right = Mirror.Point(camera.Transform.Right);
        var up = Mirror.Point(camera.Transform.Up);
        var eye = Mirror.Point(camera.Transform.Position);

        // Geometry queued earlier must still write depth, so it is painted before the mask goes
        // off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Blended effects first, then the glowing ones on top.
        for (int pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? ParticleBlend.Alpha : ParticleBlend.Additive;
            bool begun = false;
            for (int i = 0; i < effects.Count; i++)
            {
                var e = effects[i];
                if (e.Blend != blend || e.ParticleCount == 0 || !e.IsActiveAndEnabled) continue;
                if (!begun)
                {
                    Raylib.BeginBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                    begun = true;
                }
                DrawEffect(e, right, up, eye, ref stats);
                stats.ParticleBatches++;
            }
            if (begun)
            {
                // Paints this pass's quads while its blend mode and the disabled depth mask still
                // apply.
                Rlgl.DrawRenderBatchActive();
                Raylib.EndBlendMode();
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawEffect(ParticleEffect e, Vector3 right, Vector3 up, Vector3 eye, ref DrawStats stats)
    {
        var particles = e.Particles;
        bool local = e.Space == ParticleSpace.Local;
        // The effect's matrix moves local positions and velocities; the particle's size is not
        // scaled by it.
        var toWorld = local ? e.Transform.LocalToWorld : Matrix4x4.Identity;
        var look = e.Look;
        uint texture = look == ParticleLook.Square ? textures.White.Id : softDot.Id;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float life = p.LifeFraction;
            float size = p.StartSize * e.SizeOverLife.Evaluate(life);
            if (size <= 0f) continue;
            var c = p.StartColor * e.ColorOverLife.Evaluate(life);
            if (c.A <= 0.003f) continue;
            var position = Mirror.Point(local ? Vector3.Transform(p.Position, toWorld) : p.Position);
            Vector3 a, b;
            if (look == ParticleLook.Streak)
            {
                // The streak reaches v both ways from the particle: speed 10 with StreakLength
                // 0.05 gives a quad 1 unit long. TransformNormal leaves out the translation, which
                // a velocity must not take on.
                var v = Mirror.Point(local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity) * e.StreakLength;
                var side = Vector3.Cross(v, eye - position);
                float len = side.Length();
                // A particle at rest, or moving straight along the line of sight, has no usable
                // cross product, so the camera's right gives the width instead.
                side = len > 1e-6f ? side / len * (size * 0.5f) : right * (size * 0.5f);
                a = v;
                b = side;
                Quad(position - a - b, position - a + b, position + a + b, position + a - b, c);
            }
            else
            {
                float rad = p.Rotation * (MathF.PI / 180f);
                // Both carry half the size, making a and b half edges: size 2 at 0 degrees gives a
                // = right and b = up, at 90 degrees a = up and b = -right.
                float cos = MathF.Cos(rad) * size * 0.5f, sin = MathF.Sin(rad) * size * 0.5f;
                a = right * cos + up * sin;
                b = up * cos - right * sin;
                Quad(position - a - b, position + a - b, position + a + b, position - a + b, c);
            }
            stats.Particles++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Corners must follow the quad's outline, as the callers pass them; a crossed order would fold
    /// it.
    /// </summary>
    private static void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Platform.Color c)
    {
        var rc = ColorConvert.ToRaylib(c);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(softDot);
}
