/*
 * Checks how a PhysicsBody moves against results worked out by hand: velocity after forces, drag
 * and gravity, poses after MoveTo and RotateTo, and the limits set by constraints and the speed
 * cap. Every test builds its own PhysicsFixture, changes a body and calls Steps, because forces
 * and pose targets only take effect inside a step. FreeBody supplies a ball without gravity or
 * angular drag where nothing but the tested influence may act on it. The expected values rest on
 * the step length, which is f.Dt, or 0.02 where it is written out.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Angular drag is zeroed so that a spin given by a test stays exact. Linear drag is left at
    /// its default, which the bad-settings test expects to be 0. The body has been through one step
    /// when the caller gets it and is still at rest.
    /// </summary>
    private static PhysicsBody FreeBody(PhysicsFixture f, float mass)
    {
        var body = f.Ball("free", new Vec3(0, 10, 0), setup: b =>
        {
            b.Mass = mass;
            b.UseGravity = false;
            b.AngularDrag = 0f;
        });
        f.Steps(1);
        return body;
    }

    /// <summary>
    /// A mass of 2 keeps the four rules apart: an amount of 6 gives 0.06, 0.12, 3 and 6 units/s in
    /// row order. With a mass of 1, Force would equal Acceleration and Impulse would equal
    /// VelocityChange.
    /// </summary>
    [Theory]
    [InlineData(ForceKind.Force, 2f, 6f, 6f * 0.02f / 2f)]          // F·dt/m
    [InlineData(ForceKind.Acceleration, 2f, 6f, 6f * 0.02f)]        // a·dt
    [InlineData(ForceKind.Impulse, 2f, 6f, 6f / 2f)]                // J/m
    [InlineData(ForceKind.VelocityChange, 2f, 6f, 6f)]              // Δv
    public void Each_force_kind_changes_the_velocity_by_exactly_its_rule_in_one_step(ForceKind kind, float mass, float amount, float expected)
    {
        using var f = new PhysicsFixture();
        var body = FreeBody(f, mass);
        // Speed along x, across the push along z, shows that a force adds to the velocity and
        // leaves the rest of it alone.
        body.Velocity = new Vec3(1, 0, 0);

        body.ApplyForce(new Vec3(0, 0, amount), kind);
        f.Steps(1);

        Assert.Equal(1f, body.Velocity.X, 5);
        Assert.Equal(expected, body.Velocity.Z, 5);
        f.Steps(1);
        Assert.Equal(expected, body.Velocity.Z, 5); // used up in its step
    }

    /// <summary>
    /// Just the direction of the spin is compared, since its size differs with the kind and the
    /// body's inertia.
    /// </summary>
    [Theory]
    [InlineData(ForceKind.VelocityChange)]
    [InlineData(ForceKind.Acceleration)]
    [InlineData(ForceKind.Impulse)]
    [InlineData(ForceKind.Force)]
    public void A_relative_torque_turns_the_body_about_its_own_axis(ForceKind kind)
    {
        using var f = new PhysicsFixture();
        var body = FreeBody(f, 1f);
        body.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f); // its own x now points along world -z

        body.ApplyRelativeTorque(new Vec3(1, 0, 0), kind);
        f.Steps(1);

        var w = body.AngularVelocity;
        // Checked first because normalising a zero vector gives NaN, which would hide that the
        // torque did nothing.
        Assert.True(w.Length() > 0f);
        // A torque taken in world axes would spin the body about +x, and this product would be 0
        // instead of 1.
        Assert.Equal(1f, Vec3.Dot(Vec3.Normalize(w), -Vec3.UnitZ), 3);
    }

    [Fact]
    public void Drag_damps_by_one_over_one_plus_drag_times_dt_each_step()
    {
        using var f = new PhysicsFixture();
        var body = FreeBody(f, 1f);
        body.Drag = 0.5f;
        body.AngularDrag = 2f;
        body.Velocity = new Vec3(10, 0, 0);
        body.AngularVelocity = new Vec3(0, 4, 0);

        f.Steps(3);

        // With a step of 0.02, k is 1/1.01 and ka is 1/1.04, so three steps leave about 9.706 of
        // 10 and 3.556 of 4. Exponential decay would leave 9.704 of the 10, which four decimals
        // tell apart.
        float k = 1f / (1f + 0.5f * f.Dt), ka = 1f / (1f + 2f * f.Dt);
        Assert.Equal(10f * k * k * k, body.Velocity.X, 4);
        Assert.Equal(4f * ka * ka * ka, body.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Gravity_pulls_by_the_world_gravity_and_can_be_switched_off_per_body()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = new Vec3(0, -20, 0);
        var falling = f.Ball("falling", new Vec3(0, 50, 0));
        var floating = f.Ball("floating", new Vec3(5, 50, 0), setup: b => b.UseGravity = false);

        f.Steps(2);
        // Measuring from a speed already reached makes the check cover exactly ten steps: -20 * 10
        // * 0.02 = -4 units/s.
        float before = falling.Velocity.Y;
        f.Steps(10);

        Assert.Equal(-20f * 10 * f.Dt, falling.Velocity.Y - before, 3);
        Assert.Equal(50f, floating.Position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_holds_still_and_moves_only_where_it_is_sent()
    {
        using var f = new PhysicsFixture();
        var body = f.Ball("held", new Vec3(0, 5, 0), setup: b => b.IsKinematic = true);
        body.ApplyForce(new Vec3(100, 0, 0), ForceKind.Impulse);
        f.Steps(30);
        Assert.Equal(new Vec3(0, 5, 0), body.Transform.Position);

        // Both targets are set before a single step, which must reach them together and in full.
        body.MoveTo(new Vec3(1, 5, 0));
        var target = Rotations.Euler(0, 90, 0);
        body.RotateTo(target);
        f.Steps(1);
        Assert.Equal(new Vec3(1, 5, 0), body.Transform.Position);
        Assert.True(Rotations.Angle(target, body.Transform.Rotation) < 0.01f);

        // The move covered one unit in one step, 50 units/s at 0.02. None of that may linger as
        // velocity or carry the body on once no new target is given.
        f.Steps(5);
        Assert.Equal(new Vec3(1, 5, 0), body.Transform.Position);
        Assert.Equal(Vec3.Zero, body.Velocity);
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_dynamic_one_pushes_it()
    {
        using var f = new PhysicsFixture();
        var pusher = f.Ball("pusher", new Vec3(0, 0, 0), setup: b => b.IsKinematic = true);
        var pushed = f.Ball("pushed", new Vec3(1.2f, 0, 0), setup: b => b.UseGravity = false);
        f.Steps(1);

        // Twenty moves of 0.05 bring the pusher to x = 1, which is short of where the other ball
        // started, 1.2. Passing 1.5 therefore takes a real push, not just an overlap being cleared
        // at the start.
        for (int i = 1; i <= 20; i++)
        {
            pusher.MoveTo(new Vec3(0.05f * i, 0, 0));
            f.Steps(1);
        }

        Assert.True(pushed.Position.X > 1.5f, $"pushed to {pushed.Position.X}");
    }

    [Fact]
    public void Frozen_rotation_holds_against_torque_until_the_constraints_are_removed()
    {
        using var f = new PhysicsFixture();
        var body = FreeBody(f, 1f);
        body.Constraints = BodyConstraints.FreezeRotation;
        var start = body.Rotation;

        body.ApplyTorque(new Vec3(3, 5, 7), ForceKind.VelocityChange);
        f.Steps(10);
        Assert.Equal(Vec3.Zero, body.AngularVelocity);
        Assert.True(Rotations.Angle(start, body.Rotation) < 0.01f);

        // The flags combine, leaving y as the one free axis. A spin of 5 about y, not 10, also
        // shows that the torque given while fully frozen was dropped and not saved up.
        body.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        body.ApplyTorque(new Vec3(3, 5, 7), ForceKind.VelocityChange);
        f.Steps(1);
        Assert.Equal(new Vec3(0, 5, 0), body.AngularVelocity);

        body.Constraints = BodyConstraints.None;
        body.ApplyTorque(new Vec3(3, 0, 0), ForceKind.VelocityChange);
        f.Steps(1);
        Assert.Equal(3f, body.AngularVelocity.X, 4);
    }

    [Fact]
    public void The_angular_speed_is_capped()
    {
        using var f = new PhysicsFixture();
        var body = FreeBody(f, 1f);
        body.MaxAngularSpeed = 7f;
        // Asks for 100 in one go, so the cap has to cut it to 7 within the same step.
        body.ApplyTorque(new Vec3(0, 100, 0), ForceKind.VelocityChange);
        f.Steps(1);
        Assert.Equal(7f, body.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Body_and_transform_follow_each_other_both_ways()
    {
        using var f = new PhysicsFixture();
        var rig = f.Engine.CreateObject("rig");
        var body = f.Ball("ball", new Vec3(0, 20, 0));
        body.Transform.SetParent(rig.Transform);
        f.Steps(5);
        Assert.Equal(body.Position, body.Transform.Position);
        Assert.True(body.Position.Y < 20f);
        var fallSpeed = body.Velocity.Y;

        // Game code moves the transform, or a parent of it: the body jumps there and keeps its speed.
        body.Transform.Position = new Vec3(3, 40, 0);
        // One step both takes over the moved transform and falls on from there, hence a height
        // just under 40 and not exactly 40.
        f.Steps(1);
        Assert.Equal(3f, body.Position.X, 4);
        Assert.InRange(body.Position.Y, 39f, 40f);
        // A jump that reset the velocity would leave one step's worth of fall, slower than the
        // five steps' worth in fallSpeed.
        Assert.True(body.Velocity.Y < fallSpeed);

        // The ball's own local position is untouched here; its world z goes from 0 to 10 through
        // the parent alone, and the body must still notice.
        rig.Transform.Position = new Vec3(0, 0, 10);
        f.Steps(1);
        Assert.Equal(10f, body.Position.Z, 4);

        // Setting the body's pose moves the transform at once.
        body.Position = new Vec3(-5, 30, 0);
        Assert.Equal(new Vec3(-5, 30, 0), body.Transform.Position);
    }

    /// <summary>
    /// The body is dynamic here, unlike in the kinematic test: the target waits for the step, and
    /// the turn must not disturb the linear velocity.
    /// </summary>
    [Fact]
    public void A_rotation_target_is_taken_at_the_step_and_keeps_the_velocity()
    {
        using var f = new PhysicsFixture();
        var body = FreeBody(f, 1f);
        body.Velocity = new Vec3(0, 0, 4);
        var target = Rotations.Euler(10, 45, 0);

        body.RotateTo(target);
        Assert.True(Rotations.Angle(target, body.Rotation) > 1f); // not before the step
        f.Steps(1);

        Assert.True(Rotations.Angle(target, body.Transform.Rotation) < 0.01f);
        Assert.Equal(4f, body.Velocity.Z, 4);
    }

    /// <summary>
    /// Each of the four bad values is refused with one warning of its own, so the count of 4 also
    /// requires that nothing else in the test warns. The step in between would spread a NaN or
    /// infinity into the velocity if one had got in.
    /// </summary>
    [Fact]
    public void Bad_settings_are_reported_and_the_old_values_kept()
    {
        using var f = new PhysicsFixture();
        var body = FreeBody(f, 2f);

        body.Mass = -1f;
        body.Velocity = new Vec3(float.NaN, 0, 0);
        body.ApplyForce(new Vec3(float.PositiveInfinity, 0, 0));
        body.Drag = -3f;
        f.Steps(1);

        Assert.Equal(2f, body.Mass);
        Assert.Equal(0f, body.Drag);
        Assert.Equal(Vec3.Zero, body.Velocity);
        Assert.Equal(4, f.Engine.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_body_that_settles_on_frictionless_water_falls_asleep_with_its_drag_and_a_push_wakes_it()
    {
        using var f = new PhysicsFixture();
        f.Surface("water", 10, 10, 1f);
        var body = f.Ball("floating", new Vec3(-2, 1, 0), setup: b => b.Drag = 0.5f);
        f.Steps(240);
        Assert.True(body.IsSleeping);
        var resting = body.Position;

        // Drag of 0.5 alone would let a push of 2 units/s carry the ball about 0.38 in ten steps,
        // so 0.2 leaves room for contact losses. A body that stayed asleep would not move.
        body.ApplyForce(new Vec3(2, 0, 0), ForceKind.VelocityChange);
        f.Steps(10);
        Assert.False(body.IsSleeping);
        Assert.True(body.Position.X > resting.X + 0.2f);
    }
}
