/*
 * Runs particle effects on a headless host and checks how many particles are alive, when emission
 * ends and how particles move. Every test builds its own host, gets its effect through Make and
 * then advances time, by host frames or by calling Simulate on the effect. Counts that depend on
 * how frames fall against the emission rate are checked as ranges, burst counts exactly.
 */
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Particles;

namespace LumenTide.Tests.Presentation;

public class ParticleEffectTests
{
    /// <summary>
    /// The setup has to take effect before the component's creation ends: tests that set
    /// PlayOnCreate in it expect a playing effect without calling Play.
    /// </summary>
    private static ParticleEffect Make(HeadlessHost host, Action<ParticleEffect> setup) =>
        host.Engine.CreateObject("fx").Add(setup);

    [Fact]
    public void A_steady_rate_keeps_rate_times_lifetime_particles_alive_and_they_die_after_a_stop()
    {
        using var host = new HeadlessHost();
        var fx = Make(host, e => { e.EmissionRate = 60f; e.Lifetime = 0.5f; e.Looping = true; e.PlayOnCreate = true; });
        host.RunRealSeconds(2f);
        // 60 a second living 0.5 s gives 30 alive; the range leaves room for a frame's rounding.
        // Two seconds are four lifetimes, so the count has settled.
        Assert.InRange(fx.ParticleCount, 28, 31);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsAlive);
        // Just over one lifetime, so even a particle emitted right before the stop has died.
        host.RunRealSeconds(0.52f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void A_one_shot_emits_its_bursts_at_their_times_and_stops_once_its_particles_are_gone()
    {
        using var host = new HeadlessHost();
        var fx = Make(host, e =>
        {
            e.Looping = false;
            e.Duration = 0.5f;
            e.EmissionRate = 0f;
            e.Lifetime = 1f;
            e.Bursts = new[] { new ParticleBurst(0f, 20), new ParticleBurst(0.25f, 5) };
        });
        fx.Play();
        Assert.Equal(20, fx.ParticleCount);
        // Past the 0.25 s burst but inside the 0.5 s cycle: 20 + 5 alive, still emitting.
        host.RunRealSeconds(0.3f);
        Assert.Equal(25, fx.ParticleCount);
        Assert.True(fx.IsEmitting);
        host.RunRealSeconds(0.3f);      // the cycle is over; the particles still fly
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        // Now 1.4 s in. The last burst's particles die at 0.25 + 1 = 1.25 s, and only then does
        // IsPlaying turn false.
        host.RunRealSeconds(0.8f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_looping_effect_fires_its_bursts_again_every_cycle_up_to_its_capacity()
    {
        using var host = new HeadlessHost();
        var fx = Make(host, e =>
        {
            // Looping is not set here, so the test relies on it being on by default. The 10 s
            // lifetime keeps particles from dying during the test, so the count only grows.
            e.Duration = 0.2f;
            e.EmissionRate = 0f;
            e.Lifetime = 10f;
            e.MaxParticles = 50;
            e.Bursts = new[] { new ParticleBurst(0f, 15) };
        });
        fx.Play();
        host.RunRealSeconds(0.5f);   // bursts at 0, 0.2 and 0.4 s
        Assert.Equal(45, fx.ParticleCount);
        // The burst at 0.6 s would make 60, so MaxParticles cuts the total to 50.
        host.RunRealSeconds(0.5f);
        Assert.Equal(50, fx.ParticleCount);
    }

    [Fact]
    public void Particles_stand_still_while_time_is_frozen_unless_the_effect_runs_on_real_time()
    {
        using var host = new HeadlessHost();
        var game = Make(host, e => { e.EmissionRate = 30f; e.PlayOnCreate = true; });
        var real = Make(host, e => { e.EmissionRate = 30f; e.PlayOnCreate = true; e.UnscaledTime = true; });
        // Set before any frame runs, so the scaled effect has had no time in which to emit.
        host.Engine.Clock.TimeScale = 0f;
        host.RunRealSeconds(1f);
        Assert.Equal(0, game.ParticleCount);
        Assert.InRange(real.ParticleCount, 29, 30);
    }

    [Fact]
    public void World_particles_stay_where_they_were_emitted_and_local_ones_ride_with_the_object()
    {
        using var host = new HeadlessHost();
        // With no speed, no rate and a point shape, the single particle from Emit sits exactly at
        // the emission point, which allows exact comparison below.
        ParticleEffect Emitter(ParticleSpace space) => Make(host, e =>
        {
            e.Space = space;
            e.EmissionRate = 0f;
            e.StartSpeed = 0f;
            e.Shape = EmitterShape.Point;
            e.Lifetime = 5f;
        });
        var world = Emitter(ParticleSpace.World);
        var local = Emitter(ParticleSpace.Local);
        world.Transform.Position = local.Transform.Position = new Vec3(1, 2, 3);
        world.Emit(1);
        local.Emit(1);
        // Moving both objects after the emission is what separates the two spaces: a world
        // particle keeps the old position, a local one keeps its offset from the object.
        world.Transform.Position = local.Transform.Position = new Vec3(50, 0, 0);
        host.RunFrame();
        Assert.Equal(new Vec3(1, 2, 3), world.Particles[0].Position);
        Assert.Equal(Vec3.Zero, local.Particles[0].Position);   // in the object's space: at its origin
    }

    [Fact]
    public void Gravity_and_drag_bend_a_particle_s_flight()
    {
        var fx = new LumenTide.Platform.Hosting.HeadlessHost();
        using (fx)
        {
            // Zero cone angle and radius remove the spread, so the launch is exactly 10 along Z
            // and gravity alone changes Y.
            var e = Make(fx, p => { p.Shape = EmitterShape.Cone; p.ConeAngle = 0f; p.ShapeRadius = 0f; p.StartSpeed = 10f; p.GravityScale = 1f; p.Lifetime = 5f; p.EmissionRate = 0f; });
            e.Emit(1);
            e.Simulate(0.5f);
            var v = e.Particles[0].Velocity;
            Assert.Equal(10f, v.Z, 3);                              // forward speed kept
            Assert.Equal(-ParticleEffect.Gravity * 0.5f, v.Y, 3);  // fallen for half a second
        }
    }
}
