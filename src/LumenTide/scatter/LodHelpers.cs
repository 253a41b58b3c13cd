using System.Globalization;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

/// <summary>Names every renderer below it as level <see cref="LOD_number"/>: "Rock" or "Rock_LOD0" become "Rock_LOD2".</summary>
public sealed class LOD_NameSettupper : Component
{
    public int LOD_number;

    public void Setup()
    {
        string suffix = string.Format(CultureInfo.InvariantCulture, "_LOD{0}", LOD_number);
        foreach (var r in SceneObject.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            var obj = r.SceneObject;
            obj.Name = obj.Name.Contains("LOD", StringComparison.Ordinal)
                ? obj.Name.Replace("_LOD" + obj.Name[^1], suffix, StringComparison.Ordinal)
                : obj.Name + suffix;
        }
    }
}

/// <summary>Fills the object's level-of-detail group from its renderers' "_LOD0", "_LOD1", ... names.</summary>
public sealed class LOD_ScriptSettuper : Component
{
    public int totalLODS = 2;

    public void Setup()
    {
        var group = SceneObject.Get<LodGroup>();
        var current = group?.GetLods() ?? Array.Empty<Lod>();
        if (group == null || current.Length < totalLODS)
        {
            // The transition heights come from the group's own levels; without them there is nothing to fill.
            Log.Warning($"{Name} needs a level-of-detail group with at least {totalLODS} levels; its levels are left as they are.");
            return;
        }
        var renderers = SceneObject.GetAllInChildren<MeshRenderer>(includeInactive: true);
        var levels = new Lod[totalLODS];
        for (int i = 0; i < totalLODS; i++)
        {
            string tag = string.Format(CultureInfo.InvariantCulture, "_LOD{0}", i);
            levels[i] = new Lod(current[i].ScreenRelativeTransitionHeight,
                renderers.Where(r => r.SceneObject.Name.Contains(tag, StringComparison.Ordinal)).ToArray());
        }
        group.SetLods(levels);
    }
}

/// <summary>Gives every level of detail under each body the materials of its "_LOD0" model.</summary>
public sealed class LOD_MatCopy : Component
{
    public void CopyLOD0Mat() => LodSources.Walk(SceneObject, (source, other) =>
        other.Get<MeshRenderer>()!.SharedMaterials = source.Get<MeshRenderer>()!.SharedMaterials);
}

/// <summary>Puts every level of detail under each body where its "_LOD0" model is.</summary>
public sealed class LOD_TransformCopy : Component
{
    public void CopyLOD0Transform() => LodSources.Walk(SceneObject, (source, other) =>
    {
        other.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
        other.Transform.LocalScale = source.Transform.LocalScale;
    });
}

internal static class LodSources
{
    /// <summary>
    /// For every physics body below <paramref name="root"/>: its direct children with a renderer,
    /// the last one named "_LOD0" as the source and each other one handed to <paramref name="copy"/>.
    /// </summary>
    public static void Walk(SceneObject root, Action<SceneObject, SceneObject> copy)
    {
        foreach (var body in root.GetAllInChildren<PhysicsBody>(includeInactive: true))
        {
            var models = body.Transform.Children.Select(c => c.SceneObject).Where(o => o.Get<MeshRenderer>() != null).ToList();
            var source = models.LastOrDefault(o => o.Name.Contains("_LOD0", StringComparison.Ordinal));
            if (source == null) continue;
            foreach (var other in models)
                if (other != source) copy(source, other);
        }
    }
}
