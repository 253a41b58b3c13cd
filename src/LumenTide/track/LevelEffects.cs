using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Particles;

namespace LumenTide.Track;

/// <summary>The race's particle effects: spray behind the jet, boost flames, speed lines, finish confetti.</summary>
public static class LevelEffects
{
    /// <summary>White spray thrown up behind the jet; it plays all the time and trails in world space.</summary>
    public static ParticleEffect WaterTrail(Engine engine, SceneTransform parent) =>
        Effect(engine, parent, "Water Trail", new Vec3(0f, 0.1f, -1.6f), Rotations.LookRotation(new Vec3(0f, 0.55f, -1f)), p =>
        {
            ParticlePresets.Spray(p);
            p.PlayOnCreate = true;
        });

    /// <summary>Flames out of the jet's tail while a landing boost runs.</summary>
    public static ParticleEffect BoostFlames(Engine engine, SceneTransform parent) =>
        Effect(engine, parent, "Boost Flames", new Vec3(0f, 0.5f, -1.8f), Rotations.LookRotation(-Vec3.UnitZ), p =>
        {
            ParticlePresets.BoostFlame(p);
            p.StartSize = new FloatRange(0.5f, 0.8f);
        });

    /// <summary>Fine streaks of foam thrown back off the tail while a landing boost lasts.</summary>
    public static ParticleEffect BoostWake(Engine engine, SceneTransform parent) =>
        Effect(engine, parent, "Boost Wake", new Vec3(0f, 0.1f, -1.8f), Rotations.LookRotation(new Vec3(0f, 0.25f, -1f)), p =>
        {
            ParticlePresets.Sparks(p);
            p.Looping = true;
            p.Bursts = System.Array.Empty<ParticleBurst>();
            p.EmissionRate = 45f;
            p.MaxParticles = 80;
            p.Lifetime = new FloatRange(0.2f, 0.4f);
            p.StartSize = new FloatRange(0.04f, 0.08f);
            p.StartColor = new Color(0.8f, 0.95f, 1f, 0.7f);
            p.ColorOverLife = LifeGradient.FadeOut;
            p.Blend = ParticleBlend.Alpha;
            p.Shape = EmitterShape.Cone;
            p.ConeAngle = 30f;
        });

    /// <summary>A rival's spray: like the jet's, lighter, so a crowd of rivals stays cheap.</summary>
    public static ParticleEffect RivalTrail(Engine engine, SceneTransform parent) =>
        Effect(engine, parent, "Trail", new Vec3(0f, 0.1f, -1.6f), Rotations.LookRotation(new Vec3(0f, 0.55f, -1f)), p =>
        {
            ParticlePresets.Spray(p);
            p.EmissionRate = 50f;
            p.MaxParticles = 60;
        });

    /// <summary>The flames of a rival's boost after a landing from a flip.</summary>
    public static ParticleEffect RivalBoost(Engine engine, SceneTransform parent) =>
        Effect(engine, parent, "Boost", new Vec3(0f, 0.5f, -1.8f), Rotations.LookRotation(-Vec3.UnitZ), p =>
        {
            ParticlePresets.BoostFlame(p);
            p.StartSize = new FloatRange(0.4f, 0.65f);
        });

    /// <summary>A fireball where a rival blows up.</summary>
    public static ParticleEffect Explosion(Engine engine, SceneTransform parent) =>
        Effect(engine, parent, "Explosion", new Vec3(0f, 0.6f, 0f), Quat.Identity, ParticlePresets.Explosion);

    /// <summary>Streaks rushing past the camera at high speed.</summary>
    public static ParticleEffect SpeedLines(Engine engine, SceneTransform camera) =>
        Effect(engine, camera, "Speed Lines", new Vec3(0f, 0f, 14f), Rotations.LookRotation(-Vec3.UnitZ), p =>
        {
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

    /// <summary>A burst of confetti over the finish line.</summary>
    public static ParticleEffect Confetti(Engine engine, SceneTransform parent) =>
        Effect(engine, parent, "Confetti", new Vec3(0f, 9f, 0f), Rotations.LookRotation(Vec3.UnitY, Vec3.UnitZ), ParticlePresets.Confetti);

    private static ParticleEffect Effect(Engine engine, SceneTransform parent, string name, Vec3 position, Quat rotation, Action<ParticleEffect> setup)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.SetLocalPositionAndRotation(position, rotation);
        return obj.Add(setup);
    }
}
