using System.Numerics;
using LumenTide.Platform.Rendering;
using Raylib_cs;
using GameMaterial = LumenTide.Platform.Rendering.Material;
using GameMesh = LumenTide.Platform.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace LumenTide.Desktop;

/// <summary>
/// Joins the frame's small opaque meshes (the racers' parts: a rider alone is some thirty of them)
/// into one draw. A software renderer spends as long on issuing a draw as on a few hundred
/// triangles, so every frame the parts' corners are written here already placed in the world
/// (positions by each part's world matrix, mirrored as the GPU takes them) and lit (see
/// <see cref="CornerLight"/>: each part's colours and its material's colour, its glow and the
/// frame's sun and sky), into one vertex buffer sent up once and drawn with the pre-lit program
/// and no model matrix of its own. The picture is the same: the lit program would work out the
/// same light from the same normals, and the same fog from the same world positions. Buffers grow
/// only when a larger set appears, so steady frames allocate nothing.
/// </summary>
internal sealed unsafe class PartBatches : IDisposable
{
    // Parts this small are cheaper placed here than drawn apart; bigger meshes keep their own draw.
    private const int MaxPartVertices = 600;
    private const int MaxBatchVertices = 65535;
    private const int PositionBuffer = 0, IndexBuffer = 6;

    private readonly GameMaterial material = new("parts", Platform.Color.White);
    private Vector3[] positions = new Vector3[1024];
    private Vector4[] lit = new Vector4[1024];
    private ushort[] indices = new ushort[2048];
    private int vertexCount, indexCount;
    private GpuMesh mesh;
    private uint litArray, litColors;
    private int meshVertices, meshIndices;
    private bool[] taken = new bool[256];
    private bool broken;

    /// <summary>Whether an item of the draw list went into the batch this frame.</summary>
    public bool Taken(int i) => taken[i];

    /// <summary>Batches filled this frame (none or one).</summary>
    public int Count => vertexCount > 0 && !broken ? 1 : 0;

    /// <summary>
    /// Places the frame's small opaque meshes into the batch, lit by <paramref name="light"/>, and
    /// sends it up. <paramref name="seeThrough"/> tells which materials (with the mesh's colours)
    /// blend; the pre-lit program reads positions and colours at <paramref name="positionInput"/>
    /// and <paramref name="colorInput"/>.
    /// </summary>
    public void Gather(IReadOnlyList<DrawItem> items, GpuMeshCache meshes, Func<GameMaterial, bool, bool> seeThrough,
        in FrameLighting light, int positionInput, int colorInput)
    {
        if (taken.Length < items.Count) taken = new bool[items.Count * 2];
        vertexCount = indexCount = 0;
        if (positionInput < 0 || colorInput < 0) broken = true;
        for (int i = 0; i < items.Count; i++)
        {
            taken[i] = false;
            if (broken) continue;
            var item = items[i];
            var part = item.Mesh;
            // Flat faces laid out for the last-corner program would come out smooth in the batch.
            if (item.Section != 0 || part.VertexCount > MaxPartVertices || item.Material.Shading == MaterialShading.Water || item.Material.FlatFaces) continue;
            if (2f * part.BoundingSphere.Radius > MeshSections.WholeUpTo) continue;
            meshes.Get(part, out bool seeThroughColors);
            if (seeThrough(item.Material, seeThroughColors)) continue;
            if (vertexCount + part.VertexCount > MaxBatchVertices) continue;
            Append(part, item.Material, item.World, light);
            taken[i] = true;
        }
        if (vertexCount > 0) Upload(positionInput, colorInput);
        if (broken) Array.Clear(taken);
    }

    private void Append(GameMesh part, GameMaterial partMaterial, in Matrix4x4 world, in FrameLighting light)
    {
        int v0 = vertexCount, n = part.VertexCount, count = part.Indices.Length;
        if (v0 + n > positions.Length)
        {
            int size = Math.Max(positions.Length * 2, v0 + n);
            Array.Resize(ref positions, size);
            Array.Resize(ref lit, size);
        }
        if (indexCount + count > indices.Length)
            Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + count));
        var normalMatrix = CornerLight.NormalMatrix(world);
        var key = CornerLight.Key.Of(partMaterial, world, light);
        var toSun = -Vector3.Normalize(key.SunDirection);
        var vertices = part.Vertices;
        var normals = part.Normals;
        var colors = partMaterial.UseVertexColors ? part.Colors : null;
        var tint = ColorConvert.ToRaylib(partMaterial.Color);
        for (int k = 0; k < n; k++)
        {
            positions[v0 + k] = Mirror.Point(Vector3.Transform(vertices[k], world));
            var normal = normals != null && k < normals.Length ? normals[k] : Vector3.UnitY;
            var worldNormal = Vector3.Normalize(Vector3.TransformNormal(normal, normalMatrix));
            var color = colors != null && k < colors.Length ? Multiply(ColorConvert.ToRaylib(colors[k]), tint) : tint;
            lit[v0 + k] = CornerLight.Shade(key, toSun, worldNormal, CornerLight.Tint(color));
        }
        var own = part.Indices;
        for (int k = 0; k < count; k++) indices[indexCount + k] = (ushort)(v0 + own[k]);
        vertexCount = v0 + n;
        indexCount += count;
    }

    private static Color Multiply(Color a, Color b) => new(
        (byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    /// <summary>Sends the batch's corners up, into its GPU buffers (made larger first when they no longer fit).</summary>
    private void Upload(int positionInput, int colorInput)
    {
        if (vertexCount > meshVertices || indexCount > meshIndices)
        {
            Free();
            int vertices = Math.Max(positions.Length, vertexCount);
            var gpu = new GpuMesh(vertices, Math.Max(indices.Length, indexCount) / 3);
            gpu.AllocVertices();
            gpu.AllocIndices();
            Raylib.UploadMesh(ref gpu, true);
            mesh = gpu;
            meshVertices = vertices;
            meshIndices = gpu.TriangleCount * 3;
            if (gpu.VboId[IndexBuffer] == 0 || gpu.VboId[PositionBuffer] == 0 || meshIndices < indexCount)
            {
                // Not the buffer layout this was written for: the parts keep their own draws.
                broken = true;
                Raylib.TraceLog(TraceLogLevel.Warning, "Part batches: unexpected mesh buffers, drawing parts one by one");
                return;
            }
            fixed (Vector4* p = lit)
                (litArray, litColors) = CornerLight.MakeArrays(gpu.VboId[PositionBuffer], gpu.VboId[IndexBuffer], p, vertices, true, positionInput, colorInput);
        }
        // The index buffer belongs to the vertex array bound when it is written: bind the batch's own.
        Rlgl.EnableVertexArray(litArray);
        fixed (Vector3* p = positions) Rlgl.UpdateVertexBuffer(mesh.VboId[PositionBuffer], p, vertexCount * sizeof(Vector3), 0);
        fixed (Vector4* p = lit) Rlgl.UpdateVertexBuffer(litColors, p, vertexCount * sizeof(Vector4), 0);
        fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(mesh.VboId[IndexBuffer], p, indexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the frame's batch with the pre-lit program and no model matrix of its own.</summary>
    public void Draw(MeshDraws draws, SceneShaders shaders, ref DrawStats stats)
    {
        if (Count == 0) return;
        var batch = mesh;
        batch.VaoId = litArray;
        draws.Draw(batch, shaders.PreparePrelit(material), Matrix4x4.Identity, indexCount);
        stats.MeshDrawCalls++;
    }

    private void Free()
    {
        CornerLight.FreeArrays(litArray, litColors);
        litArray = litColors = 0;
        if (mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        mesh = default;
        meshVertices = meshIndices = 0;
    }

    public void Dispose() => Free();
}
