using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Scatter;

/// <summary>Small helpers of the scatter tool.</summary>
public static class Utils
{
    public static bool LayerMaskContains(int layer, LayerMask mask) => mask.Contains(layer);
    public static bool LayerMaskContains(Collider collider, LayerMask mask) => mask.Contains(collider.SceneObject.Layer);
    public static bool LayerMaskContains(Collision collision, LayerMask mask) => mask.Contains(collision.SceneObject.Layer);

    public static float Map(float value, float fromSource, float toSource, float fromTarget, float toTarget) =>
        (value - fromSource) / (toSource - fromSource) * (toTarget - fromTarget) + fromTarget;

    public static Vec2 MidPoint(Vec2 a, Vec2 b) => (a + b) * 0.5f;
    public static Vec3 MidPoint(Vec3 a, Vec3 b) => (a + b) * 0.5f;

    /// <summary>Fisher–Yates from the end, drawing from <paramref name="random"/>.</summary>
    public static void Shuffle<T>(IList<T> list, EngineRandom random)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = random.Range(0, n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }
}
