using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

public sealed partial class ObjectScatter
{
    /// <summary>
    /// Where the scenery is first seen from (a race: the jet's start), or none. While set, the
    /// finest meshes of the patches too far from it to be drawn finely at first are merged after
    /// the rest, nearest first, on a background thread; until its own is handed over, such a patch
    /// shows its coarser mesh at the finest level too.
    /// </summary>
    public Vec3? firstView;

    // The finest meshes merged after the rest: nearest first, the next one to take, which are done.
    private BakedInstance[] lateTargets = Array.Empty<BakedInstance>();
    private Mesh?[] lateMeshes = Array.Empty<Mesh?>();
    // The late targets' own materials while the coarse patches' stand in for them (kept, so handing back allocates nothing).
    private Material[][] lateMaterials = Array.Empty<Material[]>();
    private int[] lateDone = Array.Empty<int>();
    private int lateNext, lateHandedOver;
    private Thread? lateThread;

    /// <summary>Whether finest meshes are still being merged or wait to be handed to their filters.</summary>
    public bool LateBaking => lateHandedOver < lateTargets.Length;

    /// <summary>
    /// Takes out of <paramref name="toBake"/> the finest meshes of patches farther from
    /// <see cref="firstView"/> than the finest level can be drawn, nearest first.
    /// </summary>
    private void PutOffFarFineMeshes(List<BakedInstance> toBake)
    {
        if (firstView is not Vec3 view || LodLevels < 2 || lodTransitionHeights.Length == 0 || lodTransitionHeights[0] <= 0f) return;
        // A patch is drawn finest while its size over 2·d·tan(fov/2) is above the first height: with
        // a field of view down to 40 degrees (2·tan 20° ≈ 0.73), not beyond size / (0.73 · height).
        // A margin more covers the camera behind the jet and its first second of racing, by when
        // the rest are merged (a coarse stand-in shows until then).
        float reach = bakeCellSize / (0.73f * lodTransitionHeights[0]) + 50f;
        // Chosen section by section (see SetUpCellLods), a patch draws finely from its nearest corner.
        if (LodLevels > 2) reach += bakeCellSize * 0.71f;
        var far = new List<(float Distance, BakedInstance Baked)>();
        for (int i = toBake.Count - 1; i >= 0; i--)
        {
            var b = toBake[i];
            if (b.key.Lod != 0) continue;
            var centre = new Vec2((b.key.CellX + 0.5f) * bakeCellSize, (b.key.CellZ + 0.5f) * bakeCellSize);
            float d = Vec2.Distance(centre, new Vec2(view.X, view.Z));
            if (d <= reach) continue;
            far.Add((d, b));
            toBake.RemoveAt(i);
        }
        far.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        lateTargets = new BakedInstance[far.Count];
        for (int i = 0; i < far.Count; i++) lateTargets[i] = far[i].Baked;
        lateMeshes = new Mesh?[lateTargets.Length];
        lateMaterials = new Material[lateTargets.Length][];
        lateDone = new int[lateTargets.Length];
        lateNext = lateHandedOver = 0;
    }

    /// <summary>The coarser meshes stand in for the finest ones put off, and those start merging in the background.</summary>
    private void StartLateMerges()
    {
        if (lateTargets.Length == 0 || lateThread != null) return;
        for (int i = 0; i < lateTargets.Length; i++)
        {
            var b = lateTargets[i];
            lateMaterials[i] = b.meshRenderer.SharedMaterials;
            if (bakedInstancesByMaterial.TryGetValue(b.key with { Lod = 1 }, out var coarse) && !b.gameObject.IsDestroyed)
            {
                b.meshFilter.SharedMesh = coarse.meshFilter.SharedMesh;
                b.meshRenderer.SharedMaterials = coarse.meshRenderer.SharedMaterials;
            }
        }
        lateThread = new Thread(MergeLate) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Scenery merging" };
        lateThread.Start();
        if (SceneObject.Get<LateMeshHandover>() == null) SceneObject.Add<LateMeshHandover>(h => h.scatter = this);
    }

    /// <summary>Merges the finest meshes put off, taking the nearest one left each time; several threads may share the work.</summary>
    private void MergeLate()
    {
        for (int i = Interlocked.Increment(ref lateNext) - 1; i < lateTargets.Length; i = Interlocked.Increment(ref lateNext) - 1)
        {
            lateMeshes[i] = lateTargets[i].Merge();
            Volatile.Write(ref lateDone[i], 1);
        }
    }

    /// <summary>Gives the finest meshes merged so far to their filters (on the main thread); with <paramref name="all"/>, merges what is left first.</summary>
    public void HandOverLateMeshes(bool all = false)
    {
        if (!LateBaking) return;
        if (all)
        {
            if (lateThread == null) StartLateMerges();
            Parallel.For(0, Math.Max(1, Environment.ProcessorCount / 2), _ => MergeLate());
            lateThread!.Join();
        }
        for (int i = lateHandedOver; i < lateTargets.Length; i++)
        {
            if (Volatile.Read(ref lateDone[i]) == 0) continue;
            var b = lateTargets[i];
            if (lateMeshes[i] is { } mesh && !b.gameObject.IsDestroyed)
            {
                b.meshFilter.SharedMesh = mesh;
                b.meshRenderer.SharedMaterials = lateMaterials[i];
            }
            lateMeshes[i] = null;
            lateDone[i] = 2;
            if (i == lateHandedOver)
                while (lateHandedOver < lateTargets.Length && lateDone[lateHandedOver] == 2) lateHandedOver++;
        }
        if (LateBaking) return;
        lateThread?.Join();
        lateThread = null;
        lateTargets = Array.Empty<BakedInstance>();
        lateMeshes = Array.Empty<Mesh?>();
        lateMaterials = Array.Empty<Material[]>();
        lateDone = Array.Empty<int>();
        lateNext = lateHandedOver = 0;
    }

    // A scatter that goes stops the merging of its meshes: nothing would show them.
    protected override void OnDestroyed() => Interlocked.Exchange(ref lateNext, int.MaxValue / 2);

    /// <summary>Hands a scatter's late finest meshes to their filters each frame until all are in.</summary>
    public sealed class LateMeshHandover : Component
    {
        public ObjectScatter? scatter;

        protected override void OnFrame()
        {
            if (scatter == null || scatter.IsDestroyed) return;
            scatter.HandOverLateMeshes();
            if (!scatter.LateBaking) DestroyComponent();
        }
    }
}
