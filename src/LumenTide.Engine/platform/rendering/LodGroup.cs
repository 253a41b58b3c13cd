using LumenTide.Core;

namespace LumenTide.Platform.Rendering;

/// <summary>
/// One level of detail of a <see cref="LodGroup"/>: its renderers are drawn while the group's
/// height on the screen, as a share of the screen's height, is above
/// <see cref="ScreenRelativeTransitionHeight"/> (and not above the previous level's).
/// </summary>
public sealed record Lod(float ScreenRelativeTransitionHeight, MeshRenderer[] Renderers);

/// <summary>
/// Switches between versions of an object by how big it looks: level 0 near, coarser levels
/// farther, nothing once it is smaller than the last level's transition height. The group's
/// height is <see cref="Size"/> scene units at its object's position.
/// </summary>
public sealed class LodGroup : Component
{
    private Lod[] lods = Array.Empty<Lod>();

    /// <summary>The object's height in scene units (its largest dimension is a fair choice).</summary>
    public float Size { get; set; } = 1f;

    /// <summary>The level drawn this frame, or -1 when the object is too small to draw.</summary>
    public int CurrentLod { get; private set; }

    /// <summary>
    /// Whether large meshes cut copy by copy (see <see cref="MeshSections"/>) take their level
    /// section by section, each at its own distance, by the same heights the group's size gives at
    /// that distance: a wide patch of trees then never draws its far side finely nor its near side
    /// coarsely. Meshes in one piece keep the group's <see cref="CurrentLod"/>.
    /// </summary>
    public bool PerSection { get; set; }

    private float chosenTanHalf = 1f, chosenScale = 1f;

    public Lod[] GetLods() => (Lod[])lods.Clone();

    /// <summary>Sets the levels, finest first; their transition heights should fall from one to the next.</summary>
    public void SetLods(Lod[] levels)
    {
        foreach (var old in lods)
            foreach (var r in old.Renderers)
                if (r != null && r.LodOwner == this) r.LodOwner = null;
        lods = levels ?? Array.Empty<Lod>();
        for (int i = 0; i < lods.Length; i++)
        {
            if (i > 0 && lods[i].ScreenRelativeTransitionHeight > lods[i - 1].ScreenRelativeTransitionHeight)
                Log.Warning($"The level of detail {i} of {Name} switches at a greater height than level {i - 1}; it is never drawn.");
            foreach (var r in lods[i].Renderers)
            {
                if (r == null) continue;
                r.LodOwner = this;
                r.LodIndex = i;
            }
        }
    }

    /// <summary>
    /// Picks the level for a camera: the first whose transition height the object's screen height
    /// exceeds. <paramref name="distanceScale"/> above 1 takes the coarser levels as though the
    /// object were that many times farther away (for a renderer short of time); where it stops
    /// being drawn at all stays put, so nothing vanishes sooner.
    /// </summary>
    public void Choose(RenderCamera camera, float distanceScale = 1f)
    {
        chosenTanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        chosenScale = MathF.Max(distanceScale, 1e-4f);
        CurrentLod = LevelAt(Vec3.Distance(camera.Transform.Position, Transform.Position));
    }

    /// <summary>The level <see cref="Choose"/> would pick were the group <paramref name="distance"/> from the camera it last chose for; -1 for none.</summary>
    public int LevelAt(float distance)
    {
        float relative = distance < 1e-4f ? float.MaxValue : Size / (2f * distance * chosenTanHalf);
        float scaled = relative / chosenScale;
        for (int i = 0; i < lods.Length; i++)
            if (scaled > lods[i].ScreenRelativeTransitionHeight) return i;
        return lods.Length > 0 && relative > lods[^1].ScreenRelativeTransitionHeight ? lods.Length - 1 : -1;
    }

    protected override void OnEnabled() => ComponentRegistry<LodGroup>.Of(Engine).Add(this);
    protected override void OnDisabled() => ComponentRegistry<LodGroup>.Of(Engine).Remove(this);

    protected override void OnDestroyed() => SetLods(Array.Empty<Lod>());
}
