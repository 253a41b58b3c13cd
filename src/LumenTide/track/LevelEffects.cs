using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Particles;

namespace LumenTide.Track;

/// <summary>The race's particle effects: spray behind the jet, boost flames, speed lines, finish confetti.</summary>
public static class LevelEffects
{
    /// <summary>White spray thrown up behind the jet; it plays all the time and trails in world space.</summary>
    public static ParticleEffect WaterTrail(Engine engine, SceneTransform parent)
    {
        var obj = engine.CreateObject("Water Trail", parent);
        obj.Transform.SetLocalPositionAndRotation(new Vec3(0f, 0.1f, -1.6f), Rotations.Euler(-35f, 180f, 0f));
        return obj.Add<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.PlayOnCreate = true;
            p.MaxParticles = 260;
            p.EmissionRate = 90f;
            p.Lifetime = new FloatRange(0.45f, 0.8f);
            p.StartSpeed = new FloatRange(2f, 4.5f);
            p.StartSize = new FloatRange(0.35f, 0.7f);
            p.ConeAngle = 30f;
            p.ShapeRadius = 0.5f;
            p.GravityScale = 0.9f;
            p.StartColor = new Color(1f, 1f, 1f, 0.85f);
            p.SizeOverLife = new LifeCurve(0.6f, 1.2f, 1.6f);
            p.ColorOverLife = LifeGradient.FadeOut;
            p.Space = ParticleSpace.World;
        });
    }

    /// <summary>Orange flames out of the jet's tail while a landing boost runs.</summary>
    public static ParticleEffect BoostFlames(Engine engine, SceneTransform parent)
    {
        var obj = engine.CreateObject("Boost Flames", parent);
        obj.Transform.SetLocalPositionAndRotation(new Vec3(0f, 0.5f, -1.8f), Rotations.Euler(0f, 180f, 0f));
        return obj.Add<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.MaxParticles = 200;
            p.EmissionRate = 120f;
            p.Lifetime = new FloatRange(0.2f, 0.4f);
            p.StartSpeed = new FloatRange(6f, 9f);
            p.StartSize = new FloatRange(0.5f, 0.8f);
            p.ConeAngle = 10f;
            p.StartColor = new Color(1f, 0.75f, 0.2f);
            p.ColorOverLife = new LifeGradient(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.45f, 0.1f), new Color(0.8f, 0.1f, 0.05f, 0f));
            p.SizeOverLife = new LifeCurve(1f, 0.7f, 0.2f);
            p.Blend = ParticleBlend.Additive;
            p.Space = ParticleSpace.World;
        });
    }

    /// <summary>Streaks rushing past the camera at high speed.</summary>
    public static ParticleEffect SpeedLines(Engine engine, SceneTransform camera)
    {
        var obj = engine.CreateObject("Speed Lines", camera);
        obj.Transform.SetLocalPositionAndRotation(new Vec3(0f, 0f, 14f), Rotations.Euler(0f, 180f, 0f));
        return obj.Add<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.MaxParticles = 120;
            p.EmissionRate = 60f;
            p.Lifetime = new FloatRange(0.25f, 0.4f);
            p.StartSpeed = new FloatRange(30f, 40f);
            p.StartSize = new FloatRange(0.05f, 0.09f);
            p.Shape = EmitterShape.Sphere;
            p.ShapeRadius = 6f;
            p.Look = ParticleLook.Streak;
            p.StreakLength = 0.06f;
            p.StartColor = new Color(1f, 1f, 1f, 0.6f);
            p.ColorOverLife = LifeGradient.FadeOut;
            p.Space = ParticleSpace.Local;
        });
    }

    /// <summary>A burst of confetti over the finish line.</summary>
    public static ParticleEffect Confetti(Engine engine, SceneTransform parent)
    {
        var obj = engine.CreateObject("Confetti", parent);
        obj.Transform.SetLocalPositionAndRotation(new Vec3(0f, 9f, 0f), Rotations.Euler(-90f, 0f, 0f));
        return obj.Add<ParticleEffect>(p =>
        {
            p.Looping = false;
            p.Duration = 3f;
            p.MaxParticles = 400;
            p.EmissionRate = 40f;
            p.Bursts = new[] { new ParticleBurst(0f, 220) };
            p.Lifetime = new FloatRange(2f, 3.2f);
            p.StartSpeed = new FloatRange(8f, 16f);
            p.StartSize = new FloatRange(0.25f, 0.45f);
            p.ConeAngle = 55f;
            p.GravityScale = 0.5f;
            p.Drag = 1.2f;
            p.Spin = new FloatRange(-6f, 6f);
            p.Look = ParticleLook.Square;
            p.ColorChoices = new[]
            {
                new Color(1f, 0.3f, 0.3f), new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.85f, 0.4f),
                new Color(0.3f, 0.6f, 1f), new Color(0.9f, 0.4f, 1f),
            };
            p.ColorOverLife = new LifeGradient(Color.White, Color.White, Color.White.WithAlpha(0f));
            p.Space = ParticleSpace.World;
        });
    }
}
