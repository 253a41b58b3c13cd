using LumenTide.Core;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

/// <summary>Replaces the points with up to <see cref="maxAmount"/> vertices of a mesh, walked unevenly from the first.</summary>
public sealed class ProjectOnMesh : ObjectScatterModifier
{
    public int maxAmount = 40;
    public bool followCollisionNormals;
    public MeshFilter? meshFilterToProject;

    public override void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances)
    {
        instances.Clear();
        var mesh = meshFilterToProject?.SharedMesh;
        if (meshFilterToProject == null || meshFilterToProject.IsDestroyed || mesh == null || mesh.VertexCount == 0) return;
        int vertexCount = mesh.VertexCount;
        var place = meshFilterToProject.Transform;
        for (int i = 0; i < maxAmount; i++)
        {
            var p = scatter.CreatePoint(Vec2.Zero, out int index);
            int n = instances.Count;
            // The vertex i/n of the way through the mesh, in whole numbers so no rounding slips a vertex.
            int v = (int)((long)i * vertexCount / n);
            p.worldPosition = place.PointToWorld(mesh.Vertices[v]);
            var normal = mesh.Normals != null && v < mesh.Normals.Length ? place.DirectionToWorld(mesh.Normals[v]) : Vec3.UnitY;
            var b = followCollisionNormals ? Rotations.FromTo(Vec3.UnitY, normal) : Quat.Identity;
            p.rotationAngle = Rotations.ToEuler(b);
            p.scale = Vec3.One;
            instances[index] = p;
        }
    }
}
