using LumenTide.Platform.Rendering;

namespace LumenTide.Platform.Particles;

/// <summary>
/// A particle effect, simulated in game time every frame (frozen at a time scale of 0 unless
/// <see cref="UnscaledTime"/>): while playing it emits particles at <see cref="EmissionRate"/> and in
/// <see cref="Bursts"/> over cycles of <see cref="Duration"/> seconds, once or looping; each particle
/// flies from the emitter shape at its start speed, falls with gravity, slows with drag, and
/// changes size and colour over its life. The particles live in an array made once for
/// <see cref="MaxParticles"/>, so a running effect allocates nothing. The desktop drawer shows
/// them as quads facing the camera.
/// </summary>
public sealed class ParticleEffect : Component
{
    public const float Gravity = 9.81f;

    private Particle[] particles = Array.Empty<Particle>();
    private int alive;
    private float cycleTime;
    private float emitDebt;
    private int nextBurst;
    private bool playing;
    private bool emitting;
    private Random rng = new(0);
    private static int seedCounter;

    // Each run numbers its effects from the start again, so a second run looks like the first.
    static ParticleEffect() => LumenTide.Core.RunState.Register(() => seedCounter = 0);

    // ---- settings ----

    /// <summary>Length of one cycle in seconds (how long a one-shot effect emits).</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnCreate { get; set; }
    /// <summary>Runs on real time, ignoring the time scale (interface effects during slow motion).</summary>
    public bool UnscaledTime { get; set; }

    public int MaxParticles { get; set; } = 200;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();

    public FloatRange Lifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(5f);
    public FloatRange StartSize { get; set; } = new(0.3f);
    /// <summary>Degrees per second the quads turn (confetti tumbling).</summary>
    public FloatRange Spin { get; set; } = new(0f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle takes one of these at random, times <see cref="StartColor"/>.</summary>
    public Color[]? ColorChoices { get; set; }
    public LifeCurve SizeOverLife { get; set; } = LifeCurve.Constant;
    public LifeGradient ColorOverLife { get; set; } = LifeGradient.Constant;

    /// <summary>Multiplies the world's gravity: 0 floats, 1 falls like a stone, negative rises (flames).</summary>
    public float GravityScale { get; set; }
    /// <summary>Share of the velocity lost per second (0 = none).</summary>
    public float Drag { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    public float ShapeRadius { get; set; } = 0.2f;
    /// <summary>Half-angle in degrees of the cone of directions of a cone or box emitter.</summary>
    public float ConeAngle { get; set; } = 20f;
    public Vec3 BoxSize { get; set; } = Vec3.One;

    public ParticleSpace Space { get; set; } = ParticleSpace.World;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    public ParticleLook Look { get; set; } = ParticleLook.SoftDot;
    /// <summary>How long a streak is drawn, in seconds of its motion.</summary>
    public float StreakLength { get; set; } = 0.05f;

    // ---- state ----

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>; a one-shot effect also stops once its cycle is over and its particles are gone.</summary>
    public bool IsPlaying => playing;
    /// <summary>Still making new particles.</summary>
    public bool IsEmitting => emitting;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => playing || alive > 0;
    public int ParticleCount => alive;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>The live particles: positions in world space, or in the object's space for a local effect.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    /// <summary>Starts (or restarts) emitting from the beginning of a cycle; live particles carry on.</summary>
    public void Play()
    {
        EnsureCapacity();
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        nextBurst = 0;
        FireDueBursts();
    }

    /// <summary>Stops emitting; the live particles fly on and fade unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) alive = 0;
    }

    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (as many as there is room for).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && alive < particles.Length; i++) Spawn();
    }

    /// <summary>Moves the effect on by <paramref name="dt"/> seconds (the frame hook calls it; tests may too).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!emitting)
        {
            if (playing && !Looping && alive == 0) playing = false;
            return;
        }

        emitDebt += EmissionRate * dt;
        int due = (int)emitDebt;
        emitDebt -= due;
        for (int i = 0; i < due && alive < particles.Length; i++) Spawn();

        cycleTime += dt;
        FireDueBursts();
        if (cycleTime >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                cycleTime %= Duration;
                nextBurst = 0;
                FireDueBursts();
            }
            else
            {
                cycleTime = Duration;
                emitting = false;
                if (alive == 0) playing = false;
            }
        }
    }

    protected override void OnCreated()
    {
        rng = new Random(Interlocked.Increment(ref seedCounter) * 7919);
        EnsureCapacity();
        if (PlayOnCreate) Play();
    }

    protected override void OnEnabled() => ComponentRegistry<ParticleEffect>.Of(Engine).Add(this);
    protected override void OnDisabled() => ComponentRegistry<ParticleEffect>.Of(Engine).Remove(this);

    protected override void OnFrame() => Simulate(UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, MaxParticles);
        if (particles.Length == cap) return;
        if (MaxParticles < 1) Log.Warning($"The particle effect on {Name} asks for {MaxParticles} particles; it keeps room for 1.");
        var next = new Particle[cap];
        alive = Math.Min(alive, cap);
        Array.Copy(particles, next, alive);
        particles = next;
    }

    private void FireDueBursts()
    {
        var bursts = Bursts;
        while (nextBurst < bursts.Length && bursts[nextBurst].Time <= cycleTime)
        {
            Emit(bursts[nextBurst].Count);
            nextBurst++;
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vec3(0f, -Gravity * GravityScale * dt, 0f);
        if (Space == ParticleSpace.Local && GravityScale != 0f) gravity = Transform.DirectionToLocal(gravity);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle takes the dead one's place; it is aged on the same pass.
                particles[i] = particles[--alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    private void Spawn()
    {
        Vec3 position, direction;
        switch (Shape)
        {
            case EmitterShape.Point:
                position = Vec3.Zero;
                direction = RandomDirection();
                break;
            case EmitterShape.Sphere:
                direction = RandomDirection();
                position = direction * ShapeRadius * MathF.Cbrt((float)rng.NextDouble());
                break;
            case EmitterShape.Box:
                position = new Vec3(((float)rng.NextDouble() - 0.5f) * BoxSize.X, ((float)rng.NextDouble() - 0.5f) * BoxSize.Y, ((float)rng.NextDouble() - 0.5f) * BoxSize.Z);
                direction = ConeDirection();
                break;
            default:
                float a = (float)rng.NextDouble() * MathF.Tau, r = ShapeRadius * MathF.Sqrt((float)rng.NextDouble());
                position = new Vec3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                direction = ConeDirection();
                break;
        }
        var velocity = direction * StartSpeed.Pick(rng);
        if (Space == ParticleSpace.World)
        {
            position = Transform.PointToWorld(position);
            velocity = Transform.DirectionToWorld(velocity);
        }
        var color = StartColor;
        var choices = ColorChoices;
        if (choices is { Length: > 0 }) color *= choices[rng.Next(choices.Length)];
        particles[alive++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, Lifetime.Pick(rng)),
            StartSize = StartSize.Pick(rng),
            Rotation = (float)rng.NextDouble() * 360f,
            Spin = Spin.Pick(rng) * (rng.Next(2) == 0 ? -1f : 1f),
            StartColor = color,
        };
    }

    private Vec3 RandomDirection()
    {
        float z = (float)rng.NextDouble() * 2f - 1f;
        float a = (float)rng.NextDouble() * MathF.Tau;
        float s = MathF.Sqrt(1f - z * z);
        return new Vec3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }

    /// <summary>A direction within the cone angle around the forward axis (+Z).</summary>
    private Vec3 ConeDirection()
    {
        float maxCos = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        float z = 1f - (float)rng.NextDouble() * (1f - maxCos);
        float a = (float)rng.NextDouble() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vec3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }
}
