namespace LumenTide.Platform.Cameras;

/// <summary>The enabled virtual cameras of one engine, in the order they were enabled.</summary>
internal sealed class VirtualCameraRegistry
{
    private readonly List<VirtualCamera> cameras = new();

    public static VirtualCameraRegistry Of(Engine engine) => engine.GetService(static _ => new VirtualCameraRegistry());

    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    public void Add(VirtualCamera camera)
    {
        cameras.Remove(camera);
        cameras.Add(camera);
    }

    public void Remove(VirtualCamera camera) => cameras.Remove(camera);

    /// <summary>
    /// The enabled camera of highest priority. Among equals the one shown now stays; otherwise
    /// the one enabled last wins.
    /// </summary>
    public VirtualCamera? Best(VirtualCamera? shown)
    {
        VirtualCamera? best = null;
        foreach (var c in cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && best != shown)) best = c;
        }
        if (best != null && shown != null && shown != best && shown.IsActiveAndEnabled && shown.Priority == best.Priority) return shown;
        return best;
    }
}
