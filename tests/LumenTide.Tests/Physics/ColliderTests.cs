/*
 * Checks that the colliders in the physics world stay in line with the scene objects they sit on,
 * through resizing, moving, re-parenting, switching off and destruction. The tests change an
 * object, then look from the physics side: by casting rays, by reading AttachedBody and by
 * counting bodies and shapes. Some checks come straight after a change, without a step, because
 * the world must already answer with the new state; others step first, since bodies take up their
 * poses in the step.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// The capsule lies along z with its rotation frozen, and the floor's top is at y = 0, so the
    /// body rests at the height of the radius: 0.5 at first, then 0.5 * 0.6 = 0.3.
    /// </summary>
    [Fact]
    public void Shrinking_a_capsule_at_run_time_lowers_the_body_onto_the_floor()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20));
        var jet = f.Engine.CreateObject("jet");
        jet.Transform.Position = new Vec3(0, 0.6f, 0);
        var capsule = jet.Add<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; c.Direction = 2; });
        var body = jet.Add<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotation);
        f.Steps(60);
        Assert.InRange(body.Position.Y, 0.47f, 0.51f);

        // The body is already at rest here. Unless the new radius reaches its shape and it starts
        // to fall again, it stays near 0.5 and misses the second range.
        capsule.Radius *= 0.6f;
        f.Steps(60);

        Assert.InRange(body.Position.Y, 0.27f, 0.31f);
    }

    /// <summary>
    /// Both colliders exist before the body is added, so it has to gather them from its children.
    /// Its mass must stay the 3 that was set, however many shapes it has.
    /// </summary>
    [Fact]
    public void Colliders_on_children_shape_one_body_and_move_with_it()
    {
        using var f = new PhysicsFixture();
        var rival = f.Engine.CreateObject("rival");
        var front = f.Engine.CreateObject("front", rival.Transform);
        front.Transform.LocalPosition = new Vec3(0, 0, 1);
        front.Add<SphereCollider>(c => c.Radius = 0.25f);
        var back = f.Engine.CreateObject("back", rival.Transform);
        back.Transform.LocalPosition = new Vec3(0, 0, -1);
        back.Add<BoxCollider>(c => { c.Size = new Vec3(0.5f, 0.5f, 0.5f); c.Center = new Vec3(0, 0.5f, 0); });
        var body = rival.Add<PhysicsBody>(b => { b.UseGravity = false; b.Mass = 3f; });
        f.Steps(1);

        Assert.Same(body, front.Get<SphereCollider>()!.AttachedBody);
        Assert.Same(body, back.Get<BoxCollider>()!.AttachedBody);
        Assert.Equal(2, body.JBody!.Shapes.Count);
        Assert.Equal(3f, body.JBody.Mass, 4);

        // Moving and turning at once makes the check on the children cover the body's rotation as
        // well as its position.
        body.Velocity = new Vec3(2, 0, 0);
        body.AngularVelocity = new Vec3(0, 1, 0);
        f.Steps(10);

        // The children ride along, and rays meet their shapes where they went.
        Assert.Equal(front.Transform.Position, rival.Transform.PointToWorld(new Vec3(0, 0, 1)));
        // The box is centred 0.5 above its object, so the ray aims at the shifted centre. The hit
        // must name the child that holds the collider, not the object with the body.
        var centre = back.Transform.PointToWorld(new Vec3(0, 0.5f, 0));
        Assert.True(f.World.CastRay(centre + new Vec3(0, 5, 0), -Vec3.UnitY, out var hit, 10f));
        Assert.Equal("back", hit.SceneObject.Name);
    }

    [Fact]
    public void A_body_that_leaves_the_world_leaves_its_colliders_static_and_comes_back_with_its_velocity()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("ball", new Vec3(0, 10, 0), setup: b => { b.UseGravity = false; b.Velocity = new Vec3(1, 0, 0); });
        var collider = ball.SceneObject.Get<SphereCollider>()!;
        f.Steps(5);

        // Disabling the body while its collider stays enabled splits the two: the collider loses
        // its AttachedBody at once but remains in the world.
        ball.Enabled = false;
        Assert.False(ball.IsInWorld);
        Assert.Null(collider.AttachedBody);
        var at = ball.Transform.Position;
        f.Steps(5);
        Assert.Equal(at, ball.Transform.Position);
        Assert.True(f.World.CastRay(at + new Vec3(0, 5, 0), -Vec3.UnitY)); // still there, as a static collider

        // Enabling the body takes the collider back at once. The speed of 1 it had before must
        // return too, or the ball would stay where it was.
        ball.Enabled = true;
        Assert.Same(ball, collider.AttachedBody);
        f.Steps(5);
        Assert.Equal(1f, ball.Velocity.X, 4);
        Assert.True(ball.Transform.Position.X > at.X);
    }

    [Fact]
    public void A_static_collider_switched_off_and_on_comes_back_as_it_is_now()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("wall", Vec3.Zero, new Vec3(1, 1, 1));
        // This count already includes the wall's own library body. The later comparisons use it to
        // show that switching off and on neither adds nor loses one.
        int libraryBodies = f.World.Simulation.RigidBodies.Count;
        var ray = (Origin: new Vec3(3.5f, 10f, 0f), Direction: -Vec3.UnitY);
        Assert.False(f.World.CastRay(ray.Origin, ray.Direction));

        // Off, its host waits in the library; on again, it is back where and how it is now.
        wall.SetActive(false);
        // This ray goes through the wall's middle, so it can miss only because the wall is off.
        // The other ray, at x = 3.5, misses the 1-wide wall at first, which reaches just 0.5.
        Assert.False(f.World.CastRay(new Vec3(0f, 10f, 0f), -Vec3.UnitY));
        // Both changes are made while the wall is off. Afterwards it reaches x = 4, so the ray at
        // 3.5 meets it, and its top is at 2 + 0.5 = 2.5.
        wall.Get<BoxCollider>()!.Size = new Vec3(8, 1, 8);
        wall.Transform.Position = new Vec3(0, 2, 0);
        wall.SetActive(true);
        Assert.True(f.World.CastRay(ray.Origin, ray.Direction, out var hit));
        Assert.Equal(2.5f, hit.Point.Y, 3);

        // A second round with nothing changed in between must work as well and still use the same
        // library body.
        wall.SetActive(false);
        wall.SetActive(true);
        Assert.True(f.World.CastRay(ray.Origin, ray.Direction));
        Assert.Equal(libraryBodies, f.World.Simulation.RigidBodies.Count);

        // Destroyed while off, it leaves the library too.
        wall.SetActive(false);
        wall.Destroy();
        f.Steps(1);
        Assert.Equal(libraryBodies - 1, f.World.Simulation.RigidBodies.Count);
    }

    /// <summary>
    /// One object is deactivated and the other destroyed; both must leave the counts and the path
    /// of the ray, but only the deactivated one can return.
    /// </summary>
    [Fact]
    public void Deactivated_and_destroyed_objects_take_their_bodies_and_colliders_out_of_the_world()
    {
        using var f = new PhysicsFixture();
        var a = f.Ball("a", new Vec3(0, 5, 0));
        var b = f.Ball("b", new Vec3(5, 5, 0));
        f.Steps(2);
        Assert.Equal(2, f.World.BodyCount);

        a.SceneObject.SetActive(false);
        b.SceneObject.Destroy();
        f.Steps(2);

        Assert.Equal(0, f.World.BodyCount);
        Assert.Equal(0, f.World.ColliderCount);
        Assert.False(f.World.CastRay(new Vec3(-10, 5, 0), Vec3.UnitX));

        // No step follows, so the body and the collider must be back as soon as the object is
        // active.
        a.SceneObject.SetActive(true);
        Assert.Equal(1, f.World.BodyCount);
        Assert.Equal(1, f.World.ColliderCount);
    }

    /// <summary>
    /// A collider belongs to the nearest body above it: the sphere goes to the hips' own body
    /// although the jet higher up has one too.
    /// </summary>
    [Fact]
    public void A_rider_re_parented_away_from_the_jet_keeps_its_own_bodies_and_colliders()
    {
        using var f = new PhysicsFixture();
        var level = f.Engine.CreateObject("level");
        var jet = f.Engine.CreateObject("jet", level.Transform);
        jet.Add<BoxCollider>();
        var jetBody = jet.Add<PhysicsBody>(b => b.UseGravity = false);
        var hips = f.Engine.CreateObject("hips", jet.Transform);
        hips.Transform.LocalPosition = new Vec3(0, 2, 0);
        var hipsCollider = hips.Add<SphereCollider>(c => c.Radius = 0.3f);
        var hipsBody = hips.Add<PhysicsBody>(b => b.IsKinematic = true);
        f.Steps(2);
        Assert.Same(hipsBody, hipsCollider.AttachedBody);

        // The crash: the rider goes limp and comes free of the jet.
        hipsBody.IsKinematic = false;
        hips.Transform.SetParent(level.Transform);
        // The jet is set moving after the split. At 10 units/s it covers about 2 units in ten
        // steps, while the hips must stay at x = 0 and merely fall.
        jetBody.Velocity = new Vec3(10, 0, 0);
        f.Steps(10);

        Assert.Same(hipsBody, hipsCollider.AttachedBody);
        Assert.True(jet.Transform.Position.X > 1f);
        Assert.Equal(0f, hips.Transform.Position.X, 3);
        Assert.True(hips.Transform.Position.Y < 2f); // falling on its own
    }

    [Fact]
    public void A_kinematic_bone_follows_the_moving_jet_it_rides_on()
    {
        using var f = new PhysicsFixture();
        var jet = f.Engine.CreateObject("jet");
        jet.Add<BoxCollider>();
        var jetBody = jet.Add<PhysicsBody>(b => { b.UseGravity = false; b.Velocity = new Vec3(0, 0, 10); });
        var arm = f.Engine.CreateObject("arm", jet.Transform);
        arm.Transform.LocalPosition = new Vec3(0, 2, 0);
        arm.Add<SphereCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; });
        var armBody = arm.Add<PhysicsBody>(b => b.IsKinematic = true);

        f.Steps(20);
        // The shift of 0.5 is larger than the 0.25 allowed below, so the bone's body has to catch
        // up with it in the one step that follows.
        arm.Transform.LocalPosition = new Vec3(0, 2, 0.5f); // the animation moves the bone as well
        f.Steps(1);

        // The step must leave the local position as set; a kinematic body that wrote its own pose
        // back would drag the bone away from the jet.
        Assert.Equal(new Vec3(0, 2, 0.5f), arm.Transform.LocalPosition);
        // The jet covers 0.2 per step at 10 units/s, so the tolerance lets the bone's body trail
        // by one step but no more.
        Assert.True(Vec3.Distance(arm.Transform.Position, armBody.Position) < 0.25f, $"bone body at {armBody.Position}, bone at {arm.Transform.Position}");
        Assert.True(jetBody.Position.Z > 3f);
    }

    [Fact]
    public void A_mesh_collider_under_a_body_stays_static_with_a_warning()
    {
        using var f = new PhysicsFixture();
        var cart = f.Engine.CreateObject("cart");
        var (v, i) = PhysicsFixture.Grid(2, 2, 1f);
        var mesh = cart.Add<MeshCollider>(m => m.SetTriangles(v, i));
        cart.Add<PhysicsBody>();
        f.Steps(2);

        Assert.Null(mesh.AttachedBody);
        // Looks for a piece of the warning's text, so rewording that message breaks this test.
        Assert.True(f.Engine.Log.Contains("static surface"));
    }

    [Fact]
    public void Static_colliders_stay_out_of_the_per_step_broad_phase_work_even_when_moved()
    {
        using var f = new PhysicsFixture();
        f.Surface("water", 20, 20, 1f);
        var pickup = f.Box("pickup", new Vec3(0, 1, 0), Vec3.One, trigger: true);
        var ball = f.Ball("ball", new Vec3(3, 0.6f, 3));
        f.Steps(5);

        // Moving a static collider, changing its layer and adding another surface are all done at
        // run time, and none of them may leave a static shape among the active ones.
        pickup.Transform.Position = new Vec3(2, 2, 2); // a pickup flying off, moved by game code
        pickup.Layer = Layers.UI;
        f.Surface("bank", 2, 2, 1f).Transform.Position = new Vec3(0, -1, 30);
        f.Steps(5);

        // Only the ball's shape is refitted each step, not the 800 triangles or the moved box.
        Assert.Equal(1, f.World.Simulation.DynamicTree.Proxies.ActiveCount);
        // The ray shows that the box was really moved in the world and not just left out of the
        // work. It also shows that a ray cast like this meets triggers.
        Assert.True(f.World.CastRay(new Vec3(2, 5, 2), -Vec3.UnitY, out var hit));
        Assert.Same(pickup, hit.SceneObject);
        Assert.True(ball.IsInWorld);
    }

    /// <summary>
    /// The root and mid objects have no physics components, so their moves must be passed down to
    /// the post and the bone below them.
    /// </summary>
    [Fact]
    public void Colliders_and_a_kinematic_body_deep_under_plain_objects_follow_every_move_of_their_ancestors()
    {
        using var f = new PhysicsFixture();
        var root = f.Engine.CreateObject("root");
        var mid = f.Engine.CreateObject("mid", root.Transform);
        var post = f.Engine.CreateObject("post", mid.Transform);
        post.Add<BoxCollider>(c => c.Size = new Vec3(1, 4, 1));
        var bone = f.Engine.CreateObject("bone", mid.Transform);
        bone.Transform.LocalPosition = new Vec3(0, 0, 6);
        var body = bone.Add<PhysicsBody>(b => b.IsKinematic = true);
        bone.Add<SphereCollider>();
        f.Steps(2);

        root.Transform.Position = new Vec3(20, 0, 0);
        // Cast without a step in between: a static collider has to follow its ancestor at once,
        // and its old place must be empty.
        Assert.True(f.World.CastRay(new Vec3(20, 10, 0), -Vec3.UnitY, out var hit, 20f));
        Assert.Equal("post", hit.Collider.Name);
        Assert.False(f.World.CastRay(new Vec3(0, 10, 0), -Vec3.UnitY, out _, 20f));

        // A quarter turn about y swings the bone from 6 along z to 6 along x, so its body ends at
        // 20 + 6 = 26. The body is read after a step because that is when it follows.
        mid.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        f.Steps(1);
        Assert.Equal(26f, body.Position.X, 3);
        // Keeping the local placement drops the root's offset of 20, so the post lands back at the
        // origin, where the same ray found nothing before.
        mid.Transform.SetParent(null, keepWorldPlacement: false);
        Assert.True(f.World.CastRay(new Vec3(0, 10, 0), -Vec3.UnitY, out _, 20f));
    }
}
