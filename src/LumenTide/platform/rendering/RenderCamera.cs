using LumenTide.Core;

namespace LumenTide.Platform.Rendering;

/// <summary>
/// The camera the scene is drawn through: a perspective view with a vertical field of view.
/// Screen points are pixels with the origin at the lower-left corner.
/// </summary>
public sealed class RenderCamera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1500f;
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The camera the game draws through; the last enabled main camera.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>The enabled main camera of the current engine, if any.</summary>
    public static RenderCamera? Main
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine == null) return null;
            RenderCamera? found = null;
            foreach (var obj in engine.Objects)
            {
                if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
                var cam = obj.Get<RenderCamera>();
                if (cam != null && cam.Enabled && cam.IsMain) found = cam;
            }
            return found;
        }
    }

    private float Aspect => Engine.Screen.Height > 0 ? Engine.Screen.Width / (float)Engine.Screen.Height : 1f;

    /// <summary>A ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vec2 screenPoint)
    {
        float w = MathF.Max(1, Engine.Screen.Width), h = MathF.Max(1, Engine.Screen.Height);
        float ndcX = screenPoint.X / w * 2f - 1f;
        float ndcY = screenPoint.Y / h * 2f - 1f;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        var local = new Vec3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var dir = Vec3.Normalize(Transform.DirectionToWorld(local));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>The screen point (pixels, lower-left origin) of a world point; z is the depth in front of the camera.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var local = Transform.DirectionToLocal(world - Transform.Position);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float ndcX = local.X / (local.Z * tanHalf * Aspect);
        float ndcY = local.Y / (local.Z * tanHalf);
        return new Vec3((ndcX + 1f) * 0.5f * Engine.Screen.Width, (ndcY + 1f) * 0.5f * Engine.Screen.Height, local.Z);
    }
}
