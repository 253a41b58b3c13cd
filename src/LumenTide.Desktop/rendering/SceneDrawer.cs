using System.Numerics;
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Rendering;
using Raylib_cs;
using GpuMaterial = Raylib_cs.Material;

namespace LumenTide.Desktop;

/// <summary>
/// Draws a frame: the sky's gradient, the scene's meshes through the main camera with the
/// lit and water programs (light, ambient, fog), the particle effects, the editor markers when the
/// debug view is on, and the interface on top. Meshes live on the GPU and are uploaded once.
/// </summary>
public sealed unsafe class SceneDrawer : IDisposable
{
    private readonly Engine engine;
    private readonly TextureCache textures = new();
    private readonly GpuMeshCache meshes = new();
    private readonly SceneShaders shaders;
    private readonly ParticleDrawer particles;
    private readonly InterfaceDrawer ui;
    private readonly MarkerDrawer markers = new();
    private readonly DrawList drawList = new();
    private readonly MeshDraws draws = new();
    private readonly SectionRuns runs = new();
    private readonly PartBatches partBatches = new();
    private static readonly Func<Platform.Rendering.Material, bool, bool> BlendsWith = SeeThrough;
    private DrawStats stats;
    private const int CullFaceFront = 0, CullFaceBack = 1;
    private const float SoftwareLodDistanceScale = 2f;
    private const int UploadChecksPerFrame = 256;
    private const int SectionsPerHandOver = 48;
    private readonly bool handOver;
    private readonly bool prelight;
    private FrameLighting frameLight;
    private bool blending;
    private int sinceHandOver;
    private int uploadCursor, uploadCheckedCount = -1;

    public SceneDrawer(Engine engine)
    {
        this.engine = engine;
        // A software renderer spends most of its frame on the scenery's triangles: the baked
        // patches take their coarser meshes sooner there, where the fog already softens them.
        if (Renderer.IsSoftware()) drawList.LodDistanceScale = SoftwareLodDistanceScale;
        // It paints the draws only once they are handed over, else all at the swap: handed over
        // after the water, every few dozen sections and before the interface, its threads paint
        // what came first while this thread still issues the rest.
        handOver = Renderer.IsSoftware();
        // It also fetches and converts every input of every corner it shades, which costs it more
        // than the lighting maths: meshes that stay put (the banks, the scenery patches) are drawn
        // with their corners' light worked out beforehand, by a program that reads only position
        // and colour.
        prelight = Renderer.IsSoftware();
        shaders = new SceneShaders(textures);
        particles = new ParticleDrawer(textures);
        ui = new InterfaceDrawer(engine, textures);
    }

    /// <summary>Draws the editor markers of the components over the scene.</summary>
    public bool ShowMarkers { get; set; }

    /// <summary>Prints the draw statistics in a corner.</summary>
    public bool ShowStats { get; set; }

    internal DrawStats LastStats => stats;

    public void Draw()
    {
        stats = default;
        var cam = RenderCamera.Main;
        var light = FrameLighting.Of(engine);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(ColorConvert.ToRaylib(light.SkyHorizon));
        if (cam != null)
        {
            DrawSky(cam, light, w, h, shaders.Sky);
            Draw3D(cam, light);
        }
        if (handOver)
        {
            Rlgl.DrawRenderBatchActive();
            Renderer.Flush();
        }
        ui.Draw();
        if (ShowStats) DrawStatsText();
        meshes.EndFrame();
    }

    /// <summary>The sky: from its top colour high up to the horizon colour at the horizon line.</summary>
    private static void DrawSky(RenderCamera cam, in FrameLighting light, int w, int h, Shader sky)
    {
        var flat = cam.Transform.Forward with { Y = 0f };
        float horizonY = h * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var p = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
            if (p.Z > 0f) horizonY = h - p.Y;
        }
        int gradientEnd = (int)Math.Clamp(horizonY, 1f, h);
        if (sky.Id != 0) Raylib.BeginShaderMode(sky);
        Raylib.DrawRectangleGradientV(0, 0, w, gradientEnd, ColorConvert.ToRaylib(light.SkyTop), ColorConvert.ToRaylib(light.SkyHorizon));
        if (sky.Id != 0) Raylib.EndShaderMode();
    }

    private void Draw3D(RenderCamera cam, in FrameLighting light)
    {
        var eye = Mirror.Point(cam.Transform.Position);
        var camera = new Camera3D(eye, eye + Mirror.Point(cam.Transform.Forward), Mirror.Point(cam.Transform.Up), cam.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(camera);

        shaders.BeginFrame(light, eye, engine.Clock.Time);
        frameLight = light;
        UploadNewMeshes();
        drawList.HiddenBeyond = light.FogEnd;
        drawList.Gather(engine, cam);
        stats.Culled = drawList.Culled;
        stats.Triangles = drawList.Triangles;
        var items = drawList.Items;
        // The game's fronts are the GPU's backs (see Mirror): cull the other side.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceFront);
        blending = true;
        sinceHandOver = 0;
        draws.Begin();
        runs.Link(items);
        if (handOver)
        {
            // The racers' many small parts go as one draw, first: they are the nearest.
            partBatches.Gather(items, meshes, BlendsWith, light, shaders.PrelitPositionInput, shaders.PrelitColorInput);
            // Handed over in parts, the water goes first: it is the costliest to paint, and its
            // painting then runs beside the issuing of the rest. It loses only the few pixels
            // that the racers and the shore later cover.
            DrawItems(items, WaterPass.Only);
            Renderer.Flush();
            sinceHandOver = 0;
            if (partBatches.Count > 0)
            {
                SetBlending(false);
                partBatches.Draw(draws, shaders, ref stats);
            }
            DrawItems(items, WaterPass.Without);
        }
        else DrawItems(items, WaterPass.InOrder);
        draws.End();

        Rlgl.DrawRenderBatchActive();
        if (!blending) Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullFaceBack);

        particles.Draw(engine, cam, ref stats);
        if (ShowMarkers)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            engine.DrawMarkers(markers);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        Raylib.EndMode3D();
    }

    private enum WaterPass { InOrder, Only, Without }

    /// <summary>The draw list's items in its order (or only the water, or all but the water), sections of a mesh together.</summary>
    private void DrawItems(IReadOnlyList<DrawItem> items, WaterPass pass)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (runs.Drawn(i) || handOver && partBatches.Taken(i)) continue;
            var item = items[i];
            bool isWater = item.Material.Shading == MaterialShading.Water;
            if (pass == WaterPass.Only && !isWater || pass == WaterPass.Without && isWater) continue;
            var model = Mirror.ModelMatrix(item.World);
            bool joined = meshes.TryGetJoined(item.Mesh, out var whole, out bool seeThroughColors);
            // (The mesh draws go around the 2D batch, so it has nothing to add here.)
            if (handOver && sinceHandOver >= SectionsPerHandOver)
            {
                Renderer.Flush();
                sinceHandOver = 0;
            }
            // Blending an opaque pixel gives the pixel itself, but still reads and mixes what was
            // there: a software renderer pays for that on every pixel.
            bool blend = SeeThrough(item.Material, seeThroughColors);
            SetBlending(blend);
            if (joined)
            {
                var gpuMesh = whole.Mesh;
                GpuMaterial material;
                if (Prelights(item.Material) &&
                    meshes.TryGetPrelit(item.Mesh, -1, 0, item.Material, item.World, frameLight, shaders.PrelitPositionInput, shaders.PrelitColorInput, out var lit))
                {
                    gpuMesh = lit;
                    material = shaders.PreparePrelit(item.Material);
                }
                else material = shaders.Prepare(item.Material);
                // A see-through mesh keeps its sections apart, in the list's order.
                int ranges = runs.Collect(items, i, whole.First, whole.Count, alone: blend);
                fixed (int* counts = runs.Counts)
                fixed (nint* offsets = runs.Offsets)
                    draws.DrawRanges(gpuMesh, material, model, counts, offsets, ranges);
                stats.MeshDrawCalls++;
                // Handed over by the sections drawn, as before their ranges were joined: the painting threads start as soon.
                sinceHandOver += runs.Sections;
                continue;
            }
            var parts = meshes.Get(item.Mesh)[item.Section];
            bool prelit = Prelights(item.Material);
            for (int p = 0; p < parts.Length; p++)
            {
                if (prelit && meshes.TryGetPrelit(item.Mesh, item.Section, p, item.Material, item.World, frameLight, shaders.PrelitPositionInput, shaders.PrelitColorInput, out var lit))
                    draws.Draw(lit, shaders.PreparePrelit(item.Material), model);
                else draws.Draw(parts[p], shaders.Prepare(item.Material), model);
                stats.MeshDrawCalls++;
            }
            sinceHandOver++;
        }
    }

    /// <summary>Whether a material's meshes may be drawn with their corners lit beforehand (see <see cref="prelight"/>): untextured, not water.</summary>
    private bool Prelights(Platform.Rendering.Material material) =>
        prelight && material.TexturePath == null && material.Shading != MaterialShading.Water;

    private void SetBlending(bool blend)
    {
        if (blend == blending) return;
        if (blend) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        blending = blend;
    }

    /// <summary>
    /// Whether a material's pixels may let what is behind show through: a texture or a colour with
    /// alpha below one, or vertex colours that have it. The water's program always writes alpha 1.
    /// </summary>
    private static bool SeeThrough(Platform.Rendering.Material material, bool seeThroughColors) =>
        material.Shading != MaterialShading.Water &&
        (material.TexturePath != null || material.Color.A < 1f || material.UseVertexColors && seeThroughColors);

    /// <summary>
    /// Uploads the mesh of every enabled renderer, seen or not, so that scenery coming into view
    /// does not stall a frame with its upload. All of them when renderers came or went (a level
    /// starting), otherwise the next few hundred a frame: asking after thousands of meshes already
    /// on the GPU every frame costs a software renderer's frame more than half a millisecond, and
    /// what is drawn is uploaded when drawn anyway.
    /// </summary>
    private void UploadNewMeshes()
    {
        var renderers = ComponentRegistry<MeshRenderer>.Of(engine).Items;
        bool all = renderers.Count != uploadCheckedCount;
        uploadCheckedCount = renderers.Count;
        int checks = all ? renderers.Count : Math.Min(UploadChecksPerFrame, renderers.Count);
        for (int k = 0; k < checks; k++)
        {
            if (uploadCursor >= renderers.Count) uploadCursor = 0;
            var mesh = renderers[uploadCursor++].Filter?.SharedMesh;
            if (mesh != null && mesh.Indices.Length > 0) meshes.Get(mesh);
        }
    }

    /// <summary>The frame's time split (update, issue, present) under the statistics.</summary>
    public void DrawFrameTimes(string text)
    {
        Raylib.DrawRectangle(6, 92, Math.Max(250, Raylib.MeasureText(text, 14) + 12), 22, new Raylib_cs.Color(0, 0, 0, 150));
        Raylib.DrawText(text, 12, 96, 14, Raylib_cs.Color.White);
    }

    // The statistics' lines, written again every so many frames: made every frame, their text
    // would be the only thing a steady frame allocates.
    private const int StatsRefreshFrames = 30;
    private readonly string[] statsLines = new string[3];
    private int statsAge = StatsRefreshFrames;

    private void DrawStatsText()
    {
        // Raylib averages the frame rate over the frames it is asked in, so it is asked every frame.
        int fps = Raylib.GetFPS();
        if (++statsAge >= StatsRefreshFrames)
        {
            statsAge = 0;
            statsLines[0] = $"fps {fps}  draw calls {stats.DrawCalls}";
            statsLines[1] = $"meshes {stats.MeshDrawCalls}  culled {stats.Culled}";
            statsLines[2] = $"triangles {stats.Triangles}  particles {stats.Particles}";
        }
        Raylib.DrawRectangle(6, 6, 250, 86, new Raylib_cs.Color(0, 0, 0, 150));
        for (int i = 0; i < statsLines.Length; i++) Raylib.DrawText(statsLines[i], 12, 12 + 22 * i, 18, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        ui.Dispose();
        particles.Dispose();
        shaders.Dispose();
        partBatches.Dispose();
        meshes.Dispose();
        textures.Dispose();
    }
}
