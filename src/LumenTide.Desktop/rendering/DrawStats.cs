namespace LumenTide.Desktop;

/// <summary>What the last frame cost the GPU side: draw calls of meshes and in all, triangles, and renderers culled.</summary>
internal struct DrawStats
{
    public int MeshDrawCalls;
    public int ParticleBatches;
    public int Triangles;
    public int Culled;
    public int Particles;

    public readonly int DrawCalls => MeshDrawCalls + ParticleBatches;
}
