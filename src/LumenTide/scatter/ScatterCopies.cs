using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

/// <summary>Copies of scatter templates: the template's name, mesh, materials and coarser meshes.</summary>
public static class ScatterCopies
{
    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/>, made inactive: the
    /// scatter shows it once it is placed.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneTransform parent)
    {
        var copy = template.Engine.CreateObject(template.Name, parent);
        copy.SetActive(false);
        copy.Layer = template.Layer;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        // The filter and the coarse meshes are plain data with no hooks: switched off, the frame loop
        // passes over thousands of copies at a glance (renderers and bakers read them all the same).
        var filter = template.Get<MeshFilter>();
        if (filter != null) copy.Add<MeshFilter>(f => { f.SharedMesh = filter.SharedMesh; f.Enabled = false; });
        var renderer = template.Get<MeshRenderer>();
        if (renderer != null) copy.Add<MeshRenderer>(r => r.SharedMaterials = renderer.SharedMaterials);
        var lods = template.Get<ScatterLodMeshes>();
        if (lods != null) copy.Add<ScatterLodMeshes>(l => { l.meshes = lods.meshes; l.material = lods.material; l.sectionMeshes = lods.sectionMeshes; l.sectionMaterial = lods.sectionMaterial; l.Enabled = false; });
        return copy;
    }
}
