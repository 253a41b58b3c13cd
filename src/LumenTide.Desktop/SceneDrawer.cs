/*
 * Draws a frame by sending triangles to raylib corner by corner, with the lighting worked out on
 * the CPU. Draw clears the screen, sets up the camera, then hands each active object with an
 * enabled renderer and a mesh to DrawMesh. DrawMesh computes positions and light in the game's own
 * space, and only the finished position goes through Flip, as the camera's vectors do.
 */
using LumenTide.Platform;
using LumenTide.Platform.Rendering;
using Raylib_cs;
using System.Numerics;
using PColor = LumenTide.Platform.Color;
using RColor = Raylib_cs.Color;
using Mesh = LumenTide.Platform.Rendering.Mesh;
using Material = LumenTide.Platform.Rendering.Material;

namespace LumenTide.Desktop;

/// <summary>
/// Draws the scene's meshes through the main camera. The game's world is left-handed (+Z
/// forward); the drawing flips Z on the way to the GPU, which is right-handed.
/// </summary>
public sealed class SceneDrawer : IDisposable
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    private readonly Engine engine;

    public SceneDrawer(Engine engine) => this.engine = engine;

    public void Draw()
    {
        var cam = RenderCamera.Main;
        // The clear comes before the camera check, so a scene without a camera still gets a fresh
        // dark background.
        Raylib.ClearBackground(ToRaylib(cam?.Background ?? new PColor(0.1f, 0.1f, 0.12f)));
        if (cam == null) return;

        var eye = Flip(cam.Transform.Position);
        var camera = new Camera3D(eye, eye + Flip(cam.Transform.Forward), Flip(cam.Transform.Up), cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        foreach (var obj in engine.Objects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            var renderer = obj.Get<MeshRenderer>();
            var filter = obj.Get<MeshFilter>();
            if (renderer == null || filter?.SharedMesh == null || !renderer.Enabled) continue;
            DrawMesh(filter.SharedMesh, renderer.SharedMaterial, obj.Transform.LocalToWorld);
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static void DrawMesh(Mesh mesh, Material? material, Matrix4x4 world)
    {
        var baseColor = material?.Color ?? PColor.White;
        Rlgl.Begin(DrawMode.Triangles);
        var idx = mesh.Indices;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        // Leftover indices that make no whole triangle are skipped: with 7 indices, two triangles
        // are drawn.
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                uint vi = idx[i + k];
                var p = Vector3.Transform(v[vi], world);
                var normal = n != null ? Vector3.Normalize(Vector3.TransformNormal(n[vi], world)) : Vector3.UnitY;
                // Ranges from 0.45 facing away from the light to 1 facing it. A mesh without
                // normals counts as facing up, about 0.94 throughout.
                float light = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(normal, -LightDirection));
                var c = baseColor;
                // Without a material, the mesh's vertex colours still apply, over white.
                if (mesh.Colors != null && (material?.UseVertexColors ?? true)) c = c * mesh.Colors[vi];
                Rlgl.Color4f(c.R * light, c.G * light, c.B * light, c.A);
                var f = Flip(p);
                Rlgl.Vertex3f(f.X, f.Y, f.Z);
            }
        }
        Rlgl.End();
    }

    /// <summary>
    /// Mirrors one axis, which also reverses the winding of triangles.
    /// </summary>
    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * 255f, 0f, 255f));

    public void Dispose() { }
}
