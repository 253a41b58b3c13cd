/*
 * Checks which contacts the physics world reports and how bodies respond to them: hits between
 * bodies, hits against static walls and floors, and pairs that must ignore each other. Most tests
 * send bodies at one another, step long enough for them to meet or pass, and read what a
 * ContactLog on either object recorded. HeadOn builds the usual pair of balls, and Driver keeps a
 * body pressing on where the solver would stop it. Logs have to be attached before the steps in
 * which the contact happens.
 */
using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

public class CollisionTests
{
    /// <summary>
    /// The balls start 4 apart and close by 0.2 per step of 0.02, so their centres would coincide
    /// after 20 steps. The 40 or more steps that callers run are enough for a hit or a clean pass.
    /// Layers are given at creation so that filtering holds from the first step.
    /// </summary>
    private static (PhysicsBody Left, PhysicsBody Right) HeadOn(PhysicsFixture f, int leftLayer = Layers.Default, int rightLayer = Layers.Default)
    {
        var left = f.Ball("left", new Vec3(-2, 0, 0), layer: leftLayer, setup: b => { b.UseGravity = false; b.Mass = 2f; b.Velocity = new Vec3(5, 0, 0); });
        var right = f.Ball("right", new Vec3(2, 0, 0), layer: rightLayer, setup: b => { b.UseGravity = false; b.Mass = 2f; b.Velocity = new Vec3(-5, 0, 0); });
        return (left, right);
    }

    /// <summary>
    /// Momentum change is mass times change of speed: 2 * 5 = 10 for a dead stop, and 2 * (5 + 5) =
    /// 20 when the ball is sent back as fast as it came.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]  // mass 2 stopped from 5 units/s
    [InlineData(1f, 20f)]  // ... and sent back at 5 units/s: a hit over within its step
    public void A_head_on_hit_reports_the_other_body_and_its_momentum_change_once(float bounciness, float momentumChange)
    {
        using var f = new PhysicsFixture();
        var (left, right) = HeadOn(f);
        // Bounciness is set on the left ball alone, yet in the second row it must come back at the
        // full 5 units/s: one bouncy side is enough for the pair.
        left.SceneObject.Get<SphereCollider>()!.Bounciness = bounciness;
        var leftLog = left.SceneObject.Add<ContactLog>();
        var rightLog = right.SceneObject.Add<ContactLog>();

        f.Steps(40);

        var hit = Assert.Single(leftLog.Hits);
        Assert.Same(right, hit.Body);
        Assert.Same(right.SceneObject, hit.Object);
        Assert.True(hit.Points > 0);
        // The impulse pushes the left ball back (-x).
        Assert.InRange(hit.Impulse.Length(), momentumChange * 0.8f, momentumChange * 1.2f);
        Assert.True(hit.Impulse.X < 0f);
        var back = Assert.Single(rightLog.Hits);
        Assert.Same(left, back.Body);
        // Each side gets the same impulse with the opposite sign, compared exactly and not within
        // a tolerance.
        Assert.Equal(-hit.Impulse, back.Impulse);
        // Zero decimals compares the speeds rounded to whole units, which leaves room for small
        // solver losses.
        Assert.Equal(-5f * bounciness, left.Velocity.X, 0);
    }

    /// <summary>Sets its body's velocity every step, as the jet does while it is driven.</summary>
    private sealed class Driver : Component
    {
        public Vec3 Velocity;

        protected override void OnPhysicsStep()
        {
            var body = SceneObject.Get<PhysicsBody>()!;
            // Keeps the body's own vertical speed, so gravity and the floor still act on it; x and
            // z are overwritten before the solver runs again.
            body.Velocity = Velocity with { Y = body.Velocity.Y };
        }
    }

    /// <summary>
    /// A body driven along a mesh floor into a wall, its velocity set every step: the solver stops
    /// it each step and the contact breaks as it moves, yet the floor and the wall each count one
    /// collision, not none and not one a step. The walls are the obstacles' shapes.
    /// </summary>
    [Theory]
    [InlineData("box", false)]
    [InlineData("sphere", false)]
    [InlineData("capsule", false)]
    [InlineData("box", true)]      // over water, whose contacts come from its triangles' planes
    [InlineData("sphere", true)]
    [InlineData("capsule", true)]
    public void A_body_driven_into_a_wall_over_a_floor_hits_each_once(string shape, bool water)
    {
        using var f = new PhysicsFixture();
        var floor = f.Surface("floor", 20, 20, 2f, planeContacts: water);
        var floorLog = floor.SceneObject.Add<ContactLog>();
        var wall = f.Engine.CreateObject("wall");
        wall.Transform.Position = new Vec3(6, 1, 0);
        switch (shape)
        {
            // The three shapes have different faces towards the jet, flat or curved, so the
            // contact normals and the way contacts break and form again differ from row to row.
            case "box": wall.Add<BoxCollider>(c => c.Size = new Vec3(1.2f, 2.4f, 6f)); break;
            case "sphere": wall.Add<SphereCollider>(c => c.Radius = 1.5f); break;
            default: wall.Add<CapsuleCollider>(c => { c.Radius = 1f; c.Height = 4f; c.Direction = 1; }); break;
        }
        var wallLog = wall.Add<ContactLog>();
        var jet = f.Engine.CreateObject("jet");
        jet.Transform.Position = new Vec3(0, 0.5f, 0);
        jet.Add<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; c.Direction = 0; });
        jet.Add<PhysicsBody>(b => { b.Mass = 1f; b.Constraints = BodyConstraints.FreezeRotation; });
        jet.Add<Driver>(d => d.Velocity = new Vec3(10, 0, 0));

        // Unhindered, the driven body would travel about 24 units in this time, far past the wall
        // at x = 6, so stopping short of it proves that the wall held.
        f.Steps(120);

        // Comparing both counts as one pair makes a failure show the two numbers together.
        Assert.Equal((1, 1), (wallLog.Hits.Count, floorLog.Hits.Count));
        Assert.True(jet.Transform.Position.X < 6f, "the wall let the driven body through");
    }

    /// <summary>Two racers' capsules meeting side by side: one hit, and the struck one is pushed aside.</summary>
    [Fact]
    public void A_capsule_meeting_another_side_by_side_pushes_it_aside_with_one_hit()
    {
        using var f = new PhysicsFixture();
        // The capsules lie along z and so meet with their long sides, 1.2 apart at first touch.
        // Without friction the push goes straight along x.
        PhysicsBody Racer(string name, float x, float speed)
        {
            var obj = f.Engine.CreateObject(name);
            obj.Transform.Position = new Vec3(x, 0f, 0f);
            obj.Add<CapsuleCollider>(c => { c.Radius = 0.6f; c.Height = 3f; c.Direction = 2; c.Friction = 0f; });
            return obj.Add<PhysicsBody>(b => { b.UseGravity = false; b.Velocity = new Vec3(speed, 0f, 0f); });
        }
        var left = Racer("left", -2f, 4f);
        var right = Racer("right", 0f, 0f);
        var log = right.SceneObject.Add<ContactLog>();

        f.Steps(40);

        Assert.Same(left, Assert.Single(log.Hits).Body);
        Assert.True(right.Velocity.X > 1f, $"right moves at {right.Velocity}");
        // Two radii of 0.6 make 1.2, so at most 0.01 of overlap may be left at the end.
        Assert.True(right.Position.X - left.Position.X > 1.19f, "the capsules ended inside each other");
    }

    /// <summary>
    /// The collider sits on the hull, a child, while the log and the body are on the jet: a hit has
    /// to travel up to the object that holds the body.
    /// </summary>
    [Fact]
    public void A_collider_on_a_child_reports_its_hit_to_the_body_s_object_with_the_other_side_s_object()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vec3(2, 0, 0), new Vec3(1, 4, 4));
        var wallLog = wall.Add<ContactLog>();
        var jet = f.Engine.CreateObject("jet");
        jet.Transform.Position = new Vec3(-2, 0, 0);
        var hull = f.Engine.CreateObject("hull", jet.Transform);
        hull.Add<BoxCollider>(c => c.Size = new Vec3(1, 0.5f, 0.5f));
        var jetLog = jet.Add<ContactLog>();
        var body = jet.Add<PhysicsBody>(b => { b.UseGravity = false; b.Velocity = new Vec3(8, 0, 0); });

        f.Steps(40);

        var hit = Assert.Single(jetLog.Hits);
        Assert.Same(wall, hit.Object);
        // The wall is a bare collider, so there is an object to report but no body. Hooks must
        // expect Body to be null.
        Assert.Null(hit.Body);
        var seenByWall = Assert.Single(wallLog.Hits);
        Assert.Same(jet, seenByWall.Object); // the body's object, not the child with the collider
        Assert.Same(body, seenByWall.Body);
    }

    [Fact]
    public void A_hook_may_stop_or_destroy_the_other_side()
    {
        using var f = new PhysicsFixture();
        var (left, right) = HeadOn(f);
        var log = left.SceneObject.Add<ContactLog>();
        // In the hook, Body and SceneObject are those of the other side. It changes and destroys
        // them while the hit is still being delivered, which must neither log an error nor report
        // the hit again.
        log.OnHit = c =>
        {
            c.Body!.Velocity = Vec3.Zero;
            c.SceneObject.Destroy();
        };

        f.Steps(40);

        Assert.True(right.SceneObject.IsDestroyed);
        Assert.False(right.IsInWorld);
        Assert.Single(log.Hits);
        Assert.Equal(0, f.Engine.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through()
    {
        using var f = new PhysicsFixture();
        // Sets the pair by name while the balls use the constants, so this also requires both to
        // mean the same layers.
        f.World.CollisionMatrix.SetIgnore("Player", "IgnorePlayer");
        var (left, right) = HeadOn(f, Layers.Player, Layers.IgnorePlayer);
        var log = left.SceneObject.Add<ContactLog>();

        f.Steps(60);

        // Checks Events and not just Hits, so that no contact report of any kind slips through.
        // Each ball covers about 6 units, which takes them past one another.
        Assert.Empty(log.Events);
        Assert.Equal(5f, left.Velocity.X, 4);
        Assert.True(left.Position.X > right.Position.X);
    }

    [Fact]
    public void Moving_an_object_to_an_ignoring_layer_at_run_time_lets_others_pass_from_the_next_step()
    {
        using var f = new PhysicsFixture();
        f.World.CollisionMatrix.SetIgnore(Layers.Player, Layers.IgnorePlayer);
        var jet = f.Ball("jet", new Vec3(-4, 0, 0), layer: Layers.Player, setup: b => b.UseGravity = false);
        var wreck = f.Ball("wreck", new Vec3(0, 0, 0), layer: Layers.Enemy, setup: b => b.UseGravity = false);
        f.Steps(2);

        // The first two steps run with layers that still collide, so the new layer must replace
        // one already in use. The jet then has about 12 units of travel to pass the wreck 4 away.
        wreck.SceneObject.Layer = Layers.IgnorePlayer;
        jet.Velocity = new Vec3(10, 0, 0);
        f.Steps(60);

        Assert.True(jet.Position.X > 2f);
        Assert.Equal(Vec3.Zero, wreck.Velocity);
    }

    [Fact]
    public void A_body_resting_on_a_layer_that_starts_ignoring_it_falls_through()
    {
        using var f = new PhysicsFixture();
        f.World.CollisionMatrix.SetIgnore(Layers.Ragdoll, Layers.Ground);
        f.Box("ground", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10), Layers.Ground);
        var body = f.Ball("limb", new Vec3(0, 0.5f, 0));
        f.Steps(30);
        Assert.InRange(body.Position.Y, 0.45f, 0.55f);

        // Here a contact already exists, and the body may have come to rest on it. Filtering new
        // pairs alone is not enough: the old contact must go and the body must start falling.
        body.SceneObject.Layer = Layers.Ragdoll;
        f.Steps(30);

        Assert.True(body.Position.Y < -1f);
    }

    /// <summary>
    /// Detection is off on the left ball alone, and that has to be enough to keep the pair from
    /// touching.
    /// </summary>
    [Fact]
    public void A_body_with_detection_off_meets_nothing()
    {
        using var f = new PhysicsFixture();
        var (left, _) = HeadOn(f);
        left.DetectCollisions = false;
        var log = left.SceneObject.Add<ContactLog>();

        f.Steps(60);

        Assert.Empty(log.Events);
        Assert.Equal(5f, left.Velocity.X, 4);
    }

    [Fact]
    public void Bounciness_sends_a_ball_back_up()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        var ball = f.Ball("ball", new Vec3(0, 3, 0));
        ball.SceneObject.Get<SphereCollider>()!.Bounciness = 0.8f;

        // On the way down every step sets a new lowest, so the height is tracked only once the
        // ball rises again after coming below 0.6. Without a bounce highAfter stays at
        // float.MinValue and the test fails.
        float lowest = float.MaxValue, highAfter = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            f.Steps(1);
            if (ball.Position.Y < lowest) lowest = ball.Position.Y;
            else if (lowest < 0.6f) highAfter = MathF.Max(highAfter, ball.Position.Y);
        }

        // The centre falls 2.5, from 3 to 0.5. A bounce of 0.8 gives back 0.64 of that height,
        // 1.6, so the ball should reach about 2.1, and 1.5 leaves a margin.
        Assert.True(highAfter > 1.5f, $"bounced to {highAfter}");
    }
}
