namespace LumenTide.Platform.Particles;

/// <summary>
/// Ready-made settings for the game's effects; pass one to <c>obj.Add&lt;ParticleEffect&gt;(ParticlePresets.Spray)</c>
/// and adjust what differs. Emitters shoot along their object's forward axis.
/// </summary>
public static class ParticlePresets
{
    /// <summary>White water thrown up behind a hull: looping, left behind in the world.</summary>
    public static void Spray(ParticleEffect e)
    {
        e.Looping = true;
        e.EmissionRate = 140f;
        e.MaxParticles = 300;
        e.Lifetime = new FloatRange(0.45f, 0.8f);
        e.StartSpeed = new FloatRange(4f, 7f);
        e.StartSize = new FloatRange(0.18f, 0.38f);
        e.SizeOverLife = new LifeCurve(0.5f, 1.3f, 1.7f);
        e.ColorOverLife = new LifeGradient(Color.White, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0f));
        e.StartColor = new Color(0.95f, 0.98f, 1f, 0.9f);
        e.GravityScale = 1.2f;
        e.Drag = 0.6f;
        e.Shape = EmitterShape.Cone;
        e.ConeAngle = 16f;
        e.ShapeRadius = 0.3f;
        e.Space = ParticleSpace.World;
    }

    /// <summary>A roaring exhaust flame: short-lived, additive, riding with the jet.</summary>
    public static void BoostFlame(ParticleEffect e)
    {
        e.Looping = true;
        e.EmissionRate = 120f;
        e.MaxParticles = 160;
        e.Lifetime = new FloatRange(0.15f, 0.3f);
        e.StartSpeed = new FloatRange(5f, 8f);
        e.StartSize = new FloatRange(0.35f, 0.55f);
        e.SizeOverLife = new LifeCurve(1f, 0.7f, 0.1f);
        // Added light saturates where particles overlap, so the colours stay partly transparent.
        e.ColorOverLife = new LifeGradient(new Color(1f, 0.85f, 0.5f, 0.55f), new Color(1f, 0.5f, 0.1f, 0.45f), new Color(0.9f, 0.15f, 0.05f, 0f));
        e.Shape = EmitterShape.Cone;
        e.ConeAngle = 8f;
        e.ShapeRadius = 0.1f;
        e.Space = ParticleSpace.Local;
        e.Blend = ParticleBlend.Additive;
    }

    /// <summary>A shower of hot sparks from a hit: one burst, streaks that fall.</summary>
    public static void Sparks(ParticleEffect e)
    {
        e.Looping = false;
        e.Duration = 0.5f;
        e.EmissionRate = 0f;
        e.Bursts = new[] { new ParticleBurst(0f, 40) };
        e.MaxParticles = 60;
        e.Lifetime = new FloatRange(0.3f, 0.7f);
        e.StartSpeed = new FloatRange(6f, 12f);
        e.StartSize = new FloatRange(0.05f, 0.1f);
        e.ColorOverLife = new LifeGradient(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.55f, 0.1f), new Color(1f, 0.3f, 0f, 0f));
        e.GravityScale = 1.5f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.1f;
        e.Blend = ParticleBlend.Additive;
        e.Look = ParticleLook.Streak;
        e.StreakLength = 0.04f;
    }

    /// <summary>Party confetti for a win: a burst of tumbling squares in bright colours that drift down.</summary>
    public static void Confetti(ParticleEffect e)
    {
        e.Looping = false;
        e.Duration = 2f;
        e.EmissionRate = 40f;
        e.Bursts = new[] { new ParticleBurst(0f, 80) };
        e.MaxParticles = 200;
        e.Lifetime = new FloatRange(2f, 3.5f);
        e.StartSpeed = new FloatRange(6f, 11f);
        e.StartSize = new FloatRange(0.12f, 0.22f);
        e.Spin = new FloatRange(180f, 540f);
        e.ColorChoices = new[]
        {
            new Color(1f, 0.25f, 0.35f), new Color(1f, 0.8f, 0.1f), new Color(0.2f, 0.8f, 0.4f),
            new Color(0.2f, 0.6f, 1f), new Color(0.8f, 0.35f, 1f),
        };
        e.ColorOverLife = LifeGradient.FadeOut;
        e.GravityScale = 0.35f;
        e.Drag = 1.2f;
        e.Shape = EmitterShape.Cone;
        e.ConeAngle = 35f;
        e.Look = ParticleLook.Square;
    }

    /// <summary>A fireball with smoke: one big burst, growing, fading from white-hot through orange to grey.</summary>
    public static void Explosion(ParticleEffect e)
    {
        e.Looping = false;
        e.Duration = 1.2f;
        e.EmissionRate = 0f;
        e.Bursts = new[] { new ParticleBurst(0f, 45), new ParticleBurst(0.08f, 20) };
        e.MaxParticles = 80;
        e.Lifetime = new FloatRange(0.6f, 1.2f);
        e.StartSpeed = new FloatRange(2f, 7f);
        e.StartSize = new FloatRange(0.8f, 1.6f);
        e.SizeOverLife = new LifeCurve(0.5f, 1.3f, 1.8f);
        e.ColorOverLife = new LifeGradient(new Color(1f, 0.95f, 0.8f), new Color(1f, 0.55f, 0.15f), new Color(0.35f, 0.32f, 0.3f, 0.6f), new Color(0.3f, 0.3f, 0.3f, 0f));
        e.GravityScale = -0.15f;
        e.Drag = 2f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.5f;
    }
}
