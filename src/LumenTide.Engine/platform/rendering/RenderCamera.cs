using LumenTide.Core;

namespace LumenTide.Platform.Rendering;

/// <summary>
/// The camera the scene is drawn through: a perspective view with a vertical field of view.
/// Screen points are pixels with the origin at the lower-left corner. The virtual camera brain
/// moves it and sets its field of view; the drawer reads both every frame.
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
            var cameras = ComponentRegistry<RenderCamera>.Of(engine).Items;
            for (int i = cameras.Count - 1; i >= 0; i--)
                if (cameras[i].IsMain && !cameras[i].IsDestroyed) return cameras[i];
            // While a scene is being built the cameras have not been enabled yet: look for one.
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

    protected override void OnEnabled() => ComponentRegistry<RenderCamera>.Of(Engine).Add(this);
    protected override void OnDisabled() => ComponentRegistry<RenderCamera>.Of(Engine).Remove(this);

    /// <summary>Width over height of the screen the camera draws on.</summary>
    public float Aspect => Engine.Screen.Height > 0 ? Engine.Screen.Width / (float)Engine.Screen.Height : 1f;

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

    /// <summary>The space the camera sees now, for the screen's shape.</summary>
    public Frustum ViewFrustum() =>
        new(Transform.Position, Transform.Rotation, FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>
    /// Whether a world sphere may be seen: in front of the camera, within the far clip and inside the
    /// view (a conservative test that keeps anything touching the view).
    /// </summary>
    public bool MaySee(Vec3 center, float radius) => ViewFrustum().MayContain(center, radius);
}
