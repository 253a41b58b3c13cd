/*
 * Checks ball joints by building chains of bones, stepping the world and measuring where the bones
 * end up. Chain builds the bodies for the tests, each of which owns its fixture and so starts from
 * a fresh world. The tests cover joints holding under a swing, the swing limit, and a joint
 * following its connected body out of the world and back.
 */
using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

public class JointTests
{
    /// <summary>A hanging chain of capsule bones joined end to end, the first one to a fixed point.</summary>
    private static List<PhysicsBody> Chain(PhysicsFixture f, int bones, float swingLimit = 180f)
    {
        var list = new List<PhysicsBody>();
        for (int i = 0; i < bones; i++)
        {
            var bone = f.Engine.CreateObject("bone" + i);
            bone.Layer = Layers.Ragdoll;
            bone.Transform.Position = new Vec3(i * 1f, 10f, 0);
            bone.Add<CapsuleCollider>(c => { c.Radius = 0.15f; c.Height = 0.8f; c.Direction = 0; });
            var body = bone.Add<PhysicsBody>();
            bone.Add<BallJoint>(j =>
            {
                // The previous body is already in the list, since a bone is added to it only after
                // its joint is set up.
                j.ConnectedBody = i == 0 ? null : list[i - 1];
                // Bones lie one unit apart along x, so this end meets the previous bone's +0.5
                // end: for bone 1, 1 - 0.5 = 0 + 0.5.
                j.Anchor = new Vec3(-0.5f, 0, 0);
                j.Axis = Vec3.UnitX;
                j.SwingLimit = swingLimit;
            });
            list.Add(body);
        }
        return list;
    }

    [Fact]
    public void Jointed_bones_swing_down_without_coming_apart()
    {
        using var f = new PhysicsFixture();
        f.World.CollisionMatrix.SetIgnore(Layers.Ragdoll, Layers.Ragdoll);
        var bones = Chain(f, 5);

        // The lowest height over the whole run is kept, because the chain may have swung up again
        // by the last step.
        float lowest = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            f.Steps(1);
            lowest = MathF.Min(lowest, bones[^1].Position.Y);
        }

        Assert.All(bones, b => Assert.True(b.SceneObject.Get<BallJoint>()!.IsConnected));
        // Each joint keeps its two ends within a few centimetres of each other.
        var anchor = new Vec3(-0.5f, 10f, 0);
        Assert.True(Vec3.Distance(bones[0].Transform.PointToWorld(new Vec3(-0.5f, 0, 0)), anchor) < 0.05f);
        for (int i = 1; i < bones.Count; i++)
        {
            var here = bones[i].Transform.PointToWorld(new Vec3(-0.5f, 0, 0));
            var there = bones[i - 1].Transform.PointToWorld(new Vec3(0.5f, 0, 0));
            Assert.True(Vec3.Distance(here, there) < 0.05f, $"joint {i} opened by {Vec3.Distance(here, there)}");
        }
        // The last bone's centre is 4.5 units along the chain from the anchor, so hanging straight
        // down it would be at 10 - 4.5 = 5.5.
        Assert.True(lowest < 6f, $"the chain's end came down to {lowest} only");
    }

    [Fact]
    public void A_swing_limit_keeps_the_bone_near_its_axis()
    {
        using var f = new PhysicsFixture();
        var bone = Chain(f, 1, swingLimit: 20f)[0];

        f.Steps(200);

        var axis = bone.Transform.DirectionToWorld(Vec3.UnitX);
        // Rounding can push the dot product just past 1, where Acos gives NaN, hence the clamp.
        float angle = MathF.Acos(Math.Clamp(Vec3.Dot(axis, Vec3.UnitX), -1f, 1f)) * 180f / MathF.PI;
        // The lower bound proves that the bone did fall, the upper one that the 20 degree limit
        // stopped it.
        Assert.InRange(angle, 15f, 25f);
    }

    [Fact]
    public void A_joint_lets_go_when_its_body_leaves_and_holds_again_when_it_returns()
    {
        using var f = new PhysicsFixture();
        var bones = Chain(f, 2);
        var joint = bones[1].SceneObject.Get<BallJoint>()!;
        f.Steps(2);
        Assert.True(joint.IsConnected);

        // This switches off the body the joint is connected to, not the object that carries the
        // joint.
        bones[0].SceneObject.SetActive(false);
        f.Steps(2);
        Assert.False(joint.IsConnected);

        bones[0].SceneObject.SetActive(true);
        f.Steps(2);
        Assert.True(joint.IsConnected);
    }
}
