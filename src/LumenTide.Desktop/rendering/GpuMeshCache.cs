using System.Numerics;
using Raylib_cs;
using GameMaterial = LumenTide.Platform.Rendering.Material;
using GameMesh = LumenTide.Platform.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace LumenTide.Desktop;

/// <summary>
/// The GPU copies of the game's meshes: uploaded the first time a mesh is drawn and again when
/// its version changes. A large mesh is uploaded section by section (see
/// <see cref="LumenTide.Platform.Rendering.MeshSections"/>), so the camera draws only the sections
/// it sees. A cut mesh of up to 65,535 vertices goes up as one piece with its triangles in
/// section order, so the sections seen of it are drawn at once from one vertex array, each by its
/// own range of indices. The GPU side takes 16-bit indices, so a larger mesh is uploaded section by
/// section, and a section of more than 65,535 vertices as several parts, each drawn on its own.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxVerticesPerPart = 65535;

    private const int ForgetAfterFrames = 600;

    private sealed class Entry
    {
        public int Version;
        public long LastUsed;
        public GpuMesh[][] Sections = Array.Empty<GpuMesh[]>();
        public bool SeeThroughColors;
        public GpuMesh Joined;
        public int[] SectionFirst = Array.Empty<int>();
        public int[] SectionCount = Array.Empty<int>();
        public Prelit? Lit;
        public Prelit?[][] PartsLit = Array.Empty<Prelit?[]>();
    }

    /// <summary>A joined mesh's corners with their light worked out: its own vertex array over the mesh's positions and indices and a buffer of lit colours.</summary>
    private sealed class Prelit
    {
        public uint VertexArray, Colors;
        public CornerLight.Key Key;
        public long DrawnIn = -1, LitIn = -1;
        public int LitInARow;
        public bool Refused;
    }

    // A mesh lit anew this many frames running is moving: it goes back to the lit program.
    private const int MovingAfterRelights = 3;
    private const int IndexBuffer = 6, PositionBuffer = 0;
    private Vector4[] litScratch = Array.Empty<Vector4>();

    /// <summary>A cut mesh uploaded whole: its vertex array and where each section's indices start and how many there are.</summary>
    public readonly record struct JoinedSections(GpuMesh Mesh, int[] First, int[] Count);

    private readonly Dictionary<GameMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameMesh> unused = new();
    private long frame;

    /// <summary>Meshes uploaded since the start, for the draw statistics.</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU parts of each section of a mesh, uploading it first if it is new or has changed.</summary>
    public GpuMesh[][] Get(GameMesh mesh) => Get(mesh, out _);

    /// <summary>As <see cref="Get(GameMesh)"/>; also whether any of the mesh's vertex colours lets what is behind show through.</summary>
    public GpuMesh[][] Get(GameMesh mesh, out bool seeThroughColors) => Fetch(mesh, out seeThroughColors).Sections;

    /// <summary>The mesh uploaded whole with its sections' index ranges, when it was (a cut mesh small enough); else false.</summary>
    public bool TryGetJoined(GameMesh mesh, out JoinedSections joined, out bool seeThroughColors)
    {
        var entry = Fetch(mesh, out seeThroughColors);
        joined = new JoinedSections(entry.Joined, entry.SectionFirst, entry.SectionCount);
        return entry.Joined.VaoId != 0;
    }

    /// <summary>
    /// A GPU copy of the mesh with its corners lit for <paramref name="material"/> at
    /// <paramref name="world"/> under <paramref name="light"/>, to draw with the pre-lit program
    /// (whose inputs are at <paramref name="positionInput"/> and <paramref name="colorInput"/>):
    /// the whole mesh when <paramref name="section"/> is -1 (false if it was not uploaded whole),
    /// else part <paramref name="part"/> of that section. False as well for a copy drawn two ways
    /// in a frame or moving, which keeps the lit program. The colours are worked out again
    /// whenever what they depend on changes.
    /// </summary>
    public bool TryGetPrelit(GameMesh mesh, int section, int part, GameMaterial material, in Matrix4x4 world, in FrameLighting light,
        int positionInput, int colorInput, out GpuMesh lit)
    {
        lit = default;
        var entry = Fetch(mesh, out _);
        if (positionInput < 0 || colorInput < 0) return false;
        GpuMesh gpu;
        Prelit p;
        if (section < 0)
        {
            gpu = entry.Joined;
            if (gpu.VaoId == 0) return false;
            p = entry.Lit ??= new Prelit();
        }
        else
        {
            if (section >= entry.Sections.Length || part >= entry.Sections[section].Length) return false;
            gpu = entry.Sections[section][part];
            if (entry.PartsLit.Length != entry.Sections.Length) entry.PartsLit = new Prelit?[entry.Sections.Length][];
            var slots = entry.PartsLit[section] ??= new Prelit?[entry.Sections[section].Length];
            p = slots[part] ??= new Prelit();
        }
        if (p.Refused) return false;
        var key = CornerLight.Key.Of(material, world, light);
        if (p.VertexArray == 0 || p.Key != key)
        {
            p.LitInARow = p.LitIn == frame - 1 ? p.LitInARow + 1 : 1;
            if (p.DrawnIn == frame || p.LitInARow >= MovingAfterRelights || !Light(gpu, p, key, positionInput, colorInput))
            {
                Refuse(p);
                return false;
            }
            p.LitIn = frame;
        }
        p.DrawnIn = frame;
        lit = gpu;
        lit.VaoId = p.VertexArray;
        return true;
    }

    private bool Light(in GpuMesh gpu, Prelit p, in CornerLight.Key key, int positionInput, int colorInput)
    {
        int n = gpu.VertexCount;
        if (gpu.Normals == null || gpu.Colors == null || gpu.VboId[IndexBuffer] == 0 || gpu.VboId[PositionBuffer] == 0) return false;
        if (litScratch.Length < n) litScratch = new Vector4[n];
        CornerLight.Fill(key, gpu.NormalsAs<Vector3>(), gpu.ColorsAs<Color>(), litScratch.AsSpan(0, n));
        p.Key = key;
        fixed (Vector4* colors = litScratch)
        {
            if (p.VertexArray != 0) Rlgl.UpdateVertexBuffer(p.Colors, colors, n * sizeof(Vector4), 0);
            else (p.VertexArray, p.Colors) = CornerLight.MakeArrays(gpu.VboId[PositionBuffer], gpu.VboId[IndexBuffer], colors, n, false, positionInput, colorInput);
        }
        return true;
    }

    private static void Refuse(Prelit p)
    {
        Release(p);
        p.Refused = true;
    }

    private static void Release(Prelit p)
    {
        CornerLight.FreeArrays(p.VertexArray, p.Colors);
        p.VertexArray = p.Colors = 0;
    }

    private Entry Fetch(GameMesh mesh, out bool seeThroughColors)
    {
        if (entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = frame;
            seeThroughColors = entry.SeeThroughColors;
            return entry;
        }
        if (entry == null)
        {
            entry = new Entry();
            entries[mesh] = entry;
        }
        else Unload(entry);
        var sections = mesh.Sections;
        entry.Sections = new GpuMesh[sections.Count][];
        if (sections.Count > 1 && mesh.VertexCount <= MaxVerticesPerPart && SectionOrdered(mesh, sections) is var (order, remapped))
        {
            entry.Joined = UploadPart(mesh, order, null, remapped);
            entry.SectionFirst = new int[sections.Count];
            entry.SectionCount = new int[sections.Count];
            for (int i = 0; i < sections.Count; i++)
            {
                entry.SectionFirst[i] = sections.Items[i].FirstIndex;
                entry.SectionCount[i] = sections.Items[i].IndexCount;
                entry.Sections[i] = Array.Empty<GpuMesh>();
            }
        }
        else
        {
            for (int i = 0; i < sections.Count; i++)
            {
                var section = sections.Items[i];
                entry.Sections[i] = Upload(mesh, sections.Indices, section.FirstIndex, section.IndexCount);
            }
        }
        entry.SeeThroughColors = mesh.Colors != null && Array.Exists(mesh.Colors, c => c.A < 1f);
        entry.Version = mesh.Version;
        entry.LastUsed = frame;
        Uploads++;
        seeThroughColors = entry.SeeThroughColors;
        return entry;
    }

    /// <summary>
    /// The mesh's vertices in section order, each section's own from its first use on (one shared by
    /// two sections is there twice), and the indices to them; null when that takes more than 16-bit
    /// indices reach. A section then reads a short run of vertices: a software renderer shades the
    /// whole run between a draw's lowest and highest index, used or not.
    /// </summary>
    private static (int[] Order, uint[] Indices)? SectionOrdered(GameMesh mesh, LumenTide.Platform.Rendering.MeshSections sections)
    {
        var idx = sections.Indices;
        var seenIn = new int[mesh.VertexCount];
        var local = new int[mesh.VertexCount];
        var order = new List<int>(mesh.VertexCount);
        var remapped = new uint[idx.Length];
        for (int s = 0; s < sections.Count; s++)
        {
            var section = sections.Items[s];
            for (int k = section.FirstIndex; k < section.FirstIndex + section.IndexCount; k++)
            {
                uint v = idx[k];
                if (seenIn[v] != s + 1)
                {
                    seenIn[v] = s + 1;
                    local[v] = order.Count;
                    order.Add((int)v);
                }
                remapped[k] = (uint)local[v];
            }
        }
        if (order.Count > MaxVerticesPerPart) return null;
        return (order.ToArray(), remapped);
    }

    private static int[] AllVertices(GameMesh mesh)
    {
        var all = new int[mesh.VertexCount];
        for (int i = 0; i < all.Length; i++) all[i] = i;
        return all;
    }

    /// <summary>Ends a frame; now and then frees the GPU copies of meshes no renderer has asked for in a while (a level that went).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % ForgetAfterFrames != 0) return;
        unused.Clear();
        foreach (var (mesh, entry) in entries)
            if (frame - entry.LastUsed > ForgetAfterFrames) unused.Add(mesh);
        foreach (var mesh in unused)
        {
            Unload(entries[mesh]);
            entries.Remove(mesh);
        }
    }

    /// <summary>Uploads the triangles of indices first to first + count, as one part or as several.</summary>
    private static GpuMesh[] Upload(GameMesh mesh, uint[] idx, int first, int count)
    {
        if (first == 0 && count == idx.Length && mesh.VertexCount <= MaxVerticesPerPart)
            return new[] { UploadPart(mesh, AllVertices(mesh), idx, null) };

        // Split by triangles, remapping each part's vertices from zero.
        var parts = new List<GpuMesh>();
        var remap = new Dictionary<uint, int>();
        var used = new List<int>();
        var local = new List<uint>();
        for (int t = first; t + 2 < first + count; t += 3)
        {
            if (used.Count + 3 > MaxVerticesPerPart)
            {
                parts.Add(UploadPart(mesh, used.ToArray(), null, local.ToArray()));
                remap.Clear();
                used.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                uint v = idx[t + k];
                if (!remap.TryGetValue(v, out int li))
                {
                    li = used.Count;
                    remap[v] = li;
                    used.Add((int)v);
                }
                local.Add((uint)li);
            }
        }
        if (local.Count > 0) parts.Add(UploadPart(mesh, used.ToArray(), null, local.ToArray()));
        return parts.ToArray();
    }

    /// <summary>Uploads the vertices <paramref name="vertexMap"/> picks, with the mesh's own indices or the remapped ones.</summary>
    private static GpuMesh UploadPart(GameMesh mesh, int[] vertexMap, uint[]? ownIndices, uint[]? remapped)
    {
        var indices = ownIndices ?? remapped!;
        int triangles = indices.Length / 3;
        var gpu = new GpuMesh(vertexMap.Length, triangles);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var positions = gpu.VerticesAs<System.Numerics.Vector3>();
        var normals = gpu.NormalsAs<System.Numerics.Vector3>();
        var uvs = gpu.TexCoordsAs<System.Numerics.Vector2>();
        var colors = gpu.ColorsAs<Color>();
        var ind = gpu.IndicesAs<ushort>();
        for (int i = 0; i < vertexMap.Length; i++)
        {
            int v = vertexMap[i];
            positions[i] = mesh.Vertices[v];
            normals[i] = mesh.Normals != null && v < mesh.Normals.Length ? mesh.Normals[v] : Vec3.UnitY;
            uvs[i] = mesh.Uvs != null && v < mesh.Uvs.Length ? mesh.Uvs[v] : Vec2.Zero;
            colors[i] = mesh.Colors != null && v < mesh.Colors.Length ? ColorConvert.ToRaylib(mesh.Colors[v]) : Color.White;
        }
        for (int i = 0; i < triangles * 3; i++) ind[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void Unload(Entry entry)
    {
        foreach (var section in entry.Sections)
            foreach (var part in section) Raylib.UnloadMesh(part);
        entry.Sections = Array.Empty<GpuMesh[]>();
        if (entry.Lit != null) Release(entry.Lit);
        entry.Lit = null;
        foreach (var slots in entry.PartsLit)
            if (slots != null)
                foreach (var p in slots)
                    if (p != null) Release(p);
        entry.PartsLit = Array.Empty<Prelit?[]>();
        if (entry.Joined.VaoId != 0) Raylib.UnloadMesh(entry.Joined);
        entry.Joined = default;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Unload(entry);
        entries.Clear();
    }
}
