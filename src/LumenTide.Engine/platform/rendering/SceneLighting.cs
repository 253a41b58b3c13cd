namespace LumenTide.Platform.Rendering;

/// <summary>
/// The scene's light and air: one directional sun shining along the object's forward axis, a
/// sky-and-ground ambient light, distance fog and the sky's gradient behind everything. The
/// last enabled one is used; a scene without one is drawn with the defaults below and a sun
/// turned by <see cref="DefaultSunRotation"/>.
/// </summary>
public sealed class SceneLighting : Component
{
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public float SunIntensity { get; set; } = 0.85f;

    /// <summary>Ambient light from above and from below: faces blend between them by how much they face up.</summary>
    public Color AmbientSky { get; set; } = new(0.44f, 0.5f, 0.6f);
    public Color AmbientGround { get; set; } = new(0.3f, 0.28f, 0.25f);

    public Color FogColor { get; set; } = new(0.78f, 0.88f, 0.95f);
    /// <summary>Fog begins at this distance from the camera and hides everything past <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 220f;

    public Color SkyTop { get; set; } = new(0.28f, 0.56f, 0.9f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.88f, 0.95f);

    /// <summary>Where the sun light goes (from the sun towards the ground).</summary>
    public Vec3 SunDirection => Transform.Forward;

    /// <summary>A sun from the upper left behind the viewer when the scene sets none.</summary>
    public static readonly Quat DefaultSunRotation = Core.Rotations.Euler(new Vec3(50f, 30f, 0f));

    /// <summary>The lighting of the engine's scene: the last enabled one, or null for the defaults.</summary>
    public static SceneLighting? Of(Engine engine)
    {
        var all = ComponentRegistry<SceneLighting>.Of(engine).Items;
        return all.Count > 0 ? all[^1] : null;
    }

    protected override void OnEnabled() => ComponentRegistry<SceneLighting>.Of(Engine).Add(this);
    protected override void OnDisabled() => ComponentRegistry<SceneLighting>.Of(Engine).Remove(this);
}
