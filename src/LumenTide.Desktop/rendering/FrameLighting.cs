using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Desktop;

/// <summary>The light and air of one frame: the scene's lighting component, or its defaults when the scene has none.</summary>
internal readonly record struct FrameLighting(
    Vec3 SunDirection, Color SunColor, Color AmbientSky, Color AmbientGround,
    Color FogColor, float FogStart, float FogEnd, Color SkyTop, Color SkyHorizon)
{
    // A component that is never attached: it only carries the default settings.
    private static readonly SceneLighting Defaults = new();

    public static FrameLighting Of(Engine engine)
    {
        var scene = SceneLighting.Of(engine);
        var l = scene ?? Defaults;
        var sunDirection = scene?.SunDirection ?? Vec3.Transform(Vec3.UnitZ, SceneLighting.DefaultSunRotation);
        var sun = l.SunColor;
        float k = l.SunIntensity;
        return new FrameLighting(sunDirection, new Color(sun.R * k, sun.G * k, sun.B * k), l.AmbientSky, l.AmbientGround,
            l.FogColor, l.FogStart, l.FogEnd, l.SkyTop, l.SkyHorizon);
    }
}
