using LumenTide.Platform;

namespace LumenTide.Race;

/// <summary>
/// Where a revived jet goes back on the river: a way short of where it crashed, so the obstacle that
/// wrecked it is ahead again, not underneath. Held for the one load of the level that revives it.
/// </summary>
public sealed class RevivePoint
{
    /// <summary>Scene units of river between the crash and the point the jet starts again from.</summary>
    public const double BackOff = 30.0;

    private int scene = -1;
    private double distance;

    public static RevivePoint Of(Engine engine) => engine.GetService(static _ => new RevivePoint());

    public void Set(int sceneIndex, double crashDistance)
    {
        scene = sceneIndex;
        distance = crashDistance - BackOff;
    }

    /// <summary>The distance along the river to start from when this load of the scene is a revive; forgotten once taken.</summary>
    public double? Take(int sceneIndex)
    {
        if (scene != sceneIndex) return null;
        scene = -1;
        return distance;
    }
}
