using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

public class PhysicsAllocationTests
{
    /// <summary>Drives a capsule like a racer: a ground ray, a heading and a velocity every physics step.</summary>
    private sealed class Racer : Component
    {
        private PhysicsBody body = null!;
        private float t;
        public int Grounded;

        protected override void OnCreated() => body = SceneObject.Get<PhysicsBody>()!;

        protected override void OnPhysicsStep()
        {
            t += Clock.DeltaTime;
            if (PhysicsWorld.RayCast(body.Position, -Vec3.UnitY, 2f, LayerMask.Of(Layers.Ground), TriggerHits.Ignore)) Grounded++;
            body.RotateTo(Rotations.Euler(0, MathF.Sin(t) * 20f, 0));
            var v = body.Velocity;
            body.Velocity = new Vec3(MathF.Sin(t * 3f) * 2f, v.Y, 25f);
            body.ApplyForce(Vec3.UnitY * -3f, ForceKind.Acceleration);
        }

        protected override void OnTriggerBegin(Collider other) { }
        protected override void OnCollisionBegin(Collision collision) { }
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing_in_the_platform_layer()
    {
        using var f = new PhysicsFixture();
        f.Surface("water", 16, 2400, 1f);
        for (int i = 0; i < 30; i++)
        {
            // Gates across the course: racers cross a trigger every few steps.
            f.Box("gate" + i, new Vec3(0, 1, -1100 + i * 40), new Vec3(30, 2, 1), Layers.Default, trigger: true);
        }
        var racers = new List<Racer>();
        for (int i = 0; i < 4; i++)
        {
            var obj = f.Engine.CreateObject("racer" + i);
            obj.Transform.Position = new Vec3(-4 + i * 2.5f, 0.6f, -1150);
            obj.Add<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2.5f; c.Direction = 2; c.Friction = 0f; });
            obj.Add<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ);
            racers.Add(obj.Add<Racer>());
        }

        f.Steps(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long libraryBefore = f.World.LibraryAllocatedBytes;
        f.Steps(300);
        // The physics library itself grows a pool now and then; only what this layer allocates counts here.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (f.World.LibraryAllocatedBytes - libraryBefore);

        Assert.All(racers, r => Assert.True(r.Grounded > 400, $"{r.Name} grounded {r.Grounded} at {r.Transform.Position}"));
        Assert.Equal(0, allocated);
    }
}
