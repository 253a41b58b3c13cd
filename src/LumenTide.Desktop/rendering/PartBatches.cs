using System.Numerics;
using LumenTide.Platform.Rendering;
using Raylib_cs;
using GameMaterial = LumenTide.Platform.Rendering.Material;
using GameMesh = LumenTide.Platform.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace LumenTide.Desktop;

/// <summary>
/// Joins the frame's small opaque meshes (the racers' parts: a rider alone is some thirty of them)
/// into one draw per way of lighting (glow and lit or unlit). A software renderer spends as long on issuing a draw as on a few
/// hundred triangles, so every frame the parts' corners are written here already placed in the
/// world (positions and normals by each part's world matrix, mirrored as the GPU takes them;
/// colours with their material's colour multiplied in, which the program would multiply in anyway)
/// into one vertex buffer per way of lighting, sent up once and drawn with no model matrix of its
/// own. The picture is the same: the lit program works out the same light and fog from the same
/// world positions, normals and colours (to within a unit of the colours' 8 bits). Buffers grow only when a larger set appears, so
/// steady frames allocate nothing.
/// </summary>
internal sealed unsafe class PartBatches : IDisposable
{
    // Parts this small are cheaper placed here than drawn apart; bigger meshes keep their own draw.
    private const int MaxPartVertices = 600;
    private const int MaxBatchVertices = 65535;
    private const int IndexBuffer = 6;

    private sealed class Batch
    {
        public GameMaterial Material = null!;
        public Vector3[] Positions = new Vector3[1024];
        public Vector3[] Normals = new Vector3[1024];
        public Color[] Colors = new Color[1024];
        public ushort[] Indices = new ushort[2048];
        public int VertexCount, IndexCount;
        public GpuMesh Mesh;
        public int MeshVertices, MeshIndices;
    }

    private readonly Dictionary<(float Emission, MaterialShading Shading), Batch> byLighting = new();
    private readonly List<Batch> active = new();
    private bool[] taken = new bool[256];
    private bool broken;

    /// <summary>Whether an item of the draw list went into a batch this frame.</summary>
    public bool Taken(int i) => taken[i];

    /// <summary>The batches filled this frame.</summary>
    public int Count => active.Count;

    /// <summary>
    /// Places the frame's small opaque meshes into their material's batch and sends the batches up.
    /// <paramref name="seeThrough"/> tells which materials (with the mesh's colours) blend.
    /// </summary>
    public void Gather(IReadOnlyList<DrawItem> items, GpuMeshCache meshes, Func<GameMaterial, bool, bool> seeThrough)
    {
        if (taken.Length < items.Count) taken = new bool[items.Count * 2];
        for (int b = 0; b < active.Count; b++) active[b].VertexCount = active[b].IndexCount = 0;
        active.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            taken[i] = false;
            if (broken) continue;
            var item = items[i];
            var mesh = item.Mesh;
            if (item.Section != 0 || mesh.VertexCount > MaxPartVertices || item.Material.Shading == MaterialShading.Water) continue;
            if (2f * mesh.BoundingSphere.Radius > MeshSections.WholeUpTo) continue;
            meshes.Get(mesh, out bool seeThroughColors);
            if (seeThrough(item.Material, seeThroughColors)) continue;
            var material = item.Material;
            var key = (material.Emission, material.Shading);
            if (!byLighting.TryGetValue(key, out var batch))
            {
                // The parts' own colours carry their materials' colours.
                batch = new Batch { Material = new GameMaterial("parts", Platform.Color.White) { UseVertexColors = true, Emission = key.Emission, Shading = key.Shading } };
                byLighting[key] = batch;
            }
            if (batch.VertexCount + mesh.VertexCount > MaxBatchVertices) continue;
            if (batch.VertexCount == 0) active.Add(batch);
            Append(batch, mesh, material, item.World);
            taken[i] = true;
        }
        for (int b = 0; b < active.Count; b++) Upload(active[b]);
        if (broken)
        {
            Array.Clear(taken);
            active.Clear();
        }
    }

    private static void Append(Batch batch, GameMesh mesh, GameMaterial material, in Matrix4x4 world)
    {
        int v0 = batch.VertexCount, n = mesh.VertexCount, indexCount = mesh.Indices.Length;
        if (v0 + n > batch.Positions.Length)
        {
            int size = Math.Max(batch.Positions.Length * 2, v0 + n);
            Array.Resize(ref batch.Positions, size);
            Array.Resize(ref batch.Normals, size);
            Array.Resize(ref batch.Colors, size);
        }
        if (batch.IndexCount + indexCount > batch.Indices.Length)
            Array.Resize(ref batch.Indices, Math.Max(batch.Indices.Length * 2, batch.IndexCount + indexCount));
        // Normals go by the inverse transpose, as the program's normal matrix takes them.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = material.UseVertexColors ? mesh.Colors : null;
        var tint = ColorConvert.ToRaylib(material.Color);
        for (int k = 0; k < n; k++)
        {
            batch.Positions[v0 + k] = Mirror.Point(Vector3.Transform(vertices[k], world));
            var normal = normals != null && k < normals.Length ? normals[k] : Vector3.UnitY;
            batch.Normals[v0 + k] = Mirror.Point(Vector3.TransformNormal(normal, normalMatrix));
            batch.Colors[v0 + k] = colors != null && k < colors.Length ? Multiply(ColorConvert.ToRaylib(colors[k]), tint) : tint;
        }
        var indices = mesh.Indices;
        int i0 = batch.IndexCount;
        for (int k = 0; k < indexCount; k++) batch.Indices[i0 + k] = (ushort)(v0 + indices[k]);
        batch.VertexCount = v0 + n;
        batch.IndexCount = i0 + indexCount;
    }

    private static Color Multiply(Color a, Color b) => new(
        (byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    /// <summary>Sends a batch's corners up, into its GPU mesh (made larger first when they no longer fit).</summary>
    private void Upload(Batch batch)
    {
        if (batch.VertexCount > batch.MeshVertices || batch.IndexCount > batch.MeshIndices)
        {
            if (batch.Mesh.VaoId != 0) Raylib.UnloadMesh(batch.Mesh);
            int vertices = Math.Max(batch.Positions.Length, batch.VertexCount);
            int indices = Math.Max(batch.Indices.Length, batch.IndexCount);
            var gpu = new GpuMesh(vertices, indices / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocTexCoords();
            gpu.AllocColors();
            gpu.AllocIndices();
            Raylib.UploadMesh(ref gpu, true);
            batch.Mesh = gpu;
            batch.MeshVertices = vertices;
            batch.MeshIndices = gpu.TriangleCount * 3;
            if (gpu.VboId[IndexBuffer] == 0 || batch.MeshIndices < batch.IndexCount)
            {
                // Not the buffer layout this was written for: the parts keep their own draws.
                broken = true;
                Raylib.TraceLog(TraceLogLevel.Warning, "Part batches: unexpected mesh buffers, drawing parts one by one");
                return;
            }
        }
        var mesh = batch.Mesh;
        // The index buffer belongs to the vertex array bound when it is written: bind the batch's own.
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (Vector3* p = batch.Positions) Rlgl.UpdateVertexBuffer(mesh.VboId[0], p, batch.VertexCount * sizeof(Vector3), 0);
        fixed (Vector3* p = batch.Normals) Rlgl.UpdateVertexBuffer(mesh.VboId[2], p, batch.VertexCount * sizeof(Vector3), 0);
        fixed (Color* p = batch.Colors) Rlgl.UpdateVertexBuffer(mesh.VboId[3], p, batch.VertexCount * sizeof(Color), 0);
        fixed (ushort* p = batch.Indices) Rlgl.UpdateVertexBufferElements(mesh.VboId[IndexBuffer], p, batch.IndexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the frame's batches, each with its material and no model matrix of its own.</summary>
    public void Draw(MeshDraws draws, SceneShaders shaders, ref DrawStats stats)
    {
        if (broken) return;
        for (int b = 0; b < active.Count; b++)
        {
            var batch = active[b];
            draws.Draw(batch.Mesh, shaders.Prepare(batch.Material), Matrix4x4.Identity, batch.IndexCount);
            stats.MeshDrawCalls++;
        }
    }

    public void Dispose()
    {
        foreach (var batch in byLighting.Values)
            if (batch.Mesh.VaoId != 0) Raylib.UnloadMesh(batch.Mesh);
        byLighting.Clear();
        active.Clear();
    }
}
