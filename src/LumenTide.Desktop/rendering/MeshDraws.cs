using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using GpuMaterial = Raylib_cs.Material;
using GpuMesh = Raylib_cs.Mesh;

namespace LumenTide.Desktop;

/// <summary>
/// Issues the scene's mesh draws with only the state that changes from one draw to the next.
/// Raylib's own mesh draw unbinds its program, texture and vertex array after every mesh, and a
/// software renderer checks its whole pipeline again whenever a program is bound anew: with a
/// hundred and more meshes a frame that was a few milliseconds of the frame. Here the program and
/// texture stay bound across draws, and the matrices are sent only when the mesh's place changes
/// (every section of one baked patch shares it). The picture is the same as raylib's draw gives.
/// </summary>
internal sealed unsafe class MeshDraws
{
    private uint program;
    private uint texture;
    private Vector4 color;
    private bool placed;
    private Matrix4x4 world;
    private Matrix4x4 view, projection;

    /// <summary>Starts a run of draws inside the 3D mode (after the camera's matrices are set).</summary>
    public void Begin()
    {
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        program = 0;
        texture = 0;
        placed = false;
    }

    private const int Triangles = 0x0004, UnsignedShort = 0x1403;

    [DllImport("libGL.so.1", EntryPoint = "glMultiDrawElements")]
    private static extern void GlMultiDrawElements(int mode, int* counts, int type, nint* offsets, int drawCount);

    /// <summary>Draws a GPU mesh with a material at a world matrix already mirrored and in the GPU's order.</summary>
    public void Draw(in GpuMesh mesh, in GpuMaterial material, in Matrix4x4 model) =>
        Draw(mesh, material, model, mesh.TriangleCount * 3);

    /// <summary>As <see cref="Draw(in GpuMesh, in GpuMaterial, in Matrix4x4)"/>, only the first <paramref name="indexCount"/> indices.</summary>
    public void Draw(in GpuMesh mesh, in GpuMaterial material, in Matrix4x4 model, int indexCount)
    {
        Bind(mesh, material, model);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
    }

    /// <summary>
    /// Draws ranges of a GPU mesh's indices in one call: <paramref name="counts"/> indices from each
    /// of <paramref name="offsets"/> (in bytes), in the order given.
    /// </summary>
    public void DrawRanges(in GpuMesh mesh, in GpuMaterial material, in Matrix4x4 model, int* counts, nint* offsets, int ranges)
    {
        Bind(mesh, material, model);
        GlMultiDrawElements(Triangles, counts, UnsignedShort, offsets, ranges);
    }

    private void Bind(in GpuMesh mesh, in GpuMaterial material, in Matrix4x4 model)
    {
        var shader = material.Shader;
        int* locs = shader.Locs;
        if (shader.Id != program)
        {
            program = shader.Id;
            Rlgl.EnableShader(program);
            placed = false;
            color = new Vector4(-1f);
            if (locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
            if (locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
            int slot = 0;
            if (locs[(int)ShaderLocationIndex.MapAlbedo] != -1) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        }
        // Raylib's programs read the material's colour scaled to 0..1.
        var albedo = material.Maps[(int)MaterialMapIndex.Albedo];
        var c = new Vector4(albedo.Color.R / 255f, albedo.Color.G / 255f, albedo.Color.B / 255f, albedo.Color.A / 255f);
        if (c != color && locs[(int)ShaderLocationIndex.ColorDiffuse] != -1)
        {
            color = c;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (albedo.Texture.Id != texture)
        {
            texture = albedo.Texture.Id;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }
        if (!placed || model != world)
        {
            placed = true;
            world = model;
            if (locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
            if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1)
                Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
    }

    /// <summary>Ends the run: leaves nothing bound for the batched 2D and particle drawing that follows.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        if (texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        program = 0;
        texture = 0;
    }
}
