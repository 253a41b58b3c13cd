using LumenTide.Platform;
using LumenTide.Platform.Animation;
using LumenTide.Platform.Physics;

namespace LumenTide.Player;

/// <summary>
/// A rider for a jet, the player's or a rival's: the seated figure with its hands on the grips,
/// its animation driver, and a ragdoll of capsule bones joined at the hips, neck, shoulders,
/// elbows and knees that takes over when the rider goes limp.
/// </summary>
public static class RiderBuilder
{
    public sealed record Rider(CharacterAnimationScript Animation, Ragdoll Ragdoll);

    /// <summary>A bone: its name, mass, the parent bone it hangs on, and how far its joint swings (degrees).</summary>
    private readonly record struct Bone(string Name, float Mass, string? Parent, float Swing, float Twist);

    private static readonly Bone[] Bones =
    {
        new("Hips", 0.16f, null, 0f, 0f),
        new("Torso", 0.2f, "Hips", 35f, 25f),
        new("Head", 0.08f, "Torso", 45f, 40f),
        new("Left thigh", 0.08f, "Hips", 80f, 20f),
        new("Right thigh", 0.08f, "Hips", 80f, 20f),
        new("Left shin", 0.05f, "Left thigh", 95f, 10f),
        new("Right shin", 0.05f, "Right thigh", 95f, 10f),
        new("Left shoulder", 0.04f, "Torso", 120f, 60f),
        new("Right shoulder", 0.04f, "Torso", 120f, 60f),
        new("Left elbow", 0.04f, "Left shoulder", 100f, 30f),
        new("Right elbow", 0.04f, "Right shoulder", 100f, 30f),
    };

    public static Rider Build(Engine engine, SceneTransform seat, SceneTransform leftGrip, SceneTransform rightGrip, Color? suit = null)
    {
        var animator = JetModel.BuildRider(engine, seat, leftGrip, rightGrip, suit);
        var root = animator.SceneObject;
        var hands = new List<TwoBoneIkConstraint>(2);
        root.GetAll(hands);
        var script = root.Add<CharacterAnimationScript>(s =>
        {
            s.animator = animator;
            s.leftHand = hands.Count > 0 ? hands[0] : null;
            s.rightHand = hands.Count > 1 ? hands[1] : null;
        });

        var bodies = new Dictionary<string, PhysicsBody>();
        var colliders = new List<Collider>();
        foreach (var bone in Bones)
        {
            var t = root.Transform.Find(bone.Name);
            if (t == null) continue;
            var obj = t.SceneObject;
            obj.SetLayerInHierarchy(Layers.Ragdoll);
            // The bones take part in the physics only once the rider goes limp.
            var body = obj.Add<PhysicsBody>(b =>
            {
                b.Enabled = false;
                b.IsKinematic = true;
                b.Mass = bone.Mass;
                b.Drag = 0.3f;
                b.AngularDrag = 1.5f;
                b.MaxAngularSpeed = 20f;
            });
            bodies[bone.Name] = body;
            colliders.Add(BoneCollider(t));

            if (bone.Parent != null && bodies.TryGetValue(bone.Parent, out var parent))
            {
                obj.Add<BallJoint>(j =>
                {
                    j.Enabled = false;
                    j.ConnectedBody = parent;
                    j.Anchor = bone.Name == "Head" ? new Vec3(0f, -0.17f, 0f) : Vec3.Zero;
                    j.Axis = LimbAxis(t);
                    j.SwingLimit = bone.Swing;
                    j.TwistLimit = bone.Twist;
                });
            }
        }

        var ragdoll = root.Add<Ragdoll>(r =>
        {
            r.hips = root.Transform.Find("Hips");
            r.animationScript = script;
            r.ragdollRbs = bodies.Values.ToArray();
            r.ragdollCols = colliders.ToArray();
        });
        // The rider is not a racer: obstacles and the finish line take no notice of its bones.
        root.SetTagInHierarchy("Untagged");
        return new Rider(script, ragdoll);
    }

    /// <summary>A solid of the bone's shape: a capsule round its mesh, or a ball for the head.</summary>
    private static Collider BoneCollider(SceneTransform bone)
    {
        var shape = bone.Find(bone.SceneObject.Name + " shape");
        if (shape == null)
        {
            return bone.SceneObject.Add<SphereCollider>(c =>
            {
                c.Enabled = false;
                c.IsTrigger = true;
                c.Radius = 0.2f;
            });
        }
        // The meshes are the capsules the rider was built from; the collider takes their size.
        var (radius, height) = bone.SceneObject.Name switch
        {
            "Hips" => (0.22f, 0.5f),
            "Torso" => (0.21f, 0.72f),
            var n when n.EndsWith("thigh") => (0.1f, 0.55f),
            var n when n.EndsWith("shin") => (0.09f, 0.5f),
            var n when n.EndsWith("shoulder") => (0.075f, 0.36f),
            _ => (0.065f, 0.45f), // the forearm with its hand
        };
        return shape.SceneObject.Add<CapsuleCollider>(c =>
        {
            c.Enabled = false;
            c.IsTrigger = true;
            c.Radius = radius;
            c.Height = height;
            c.Direction = 1;
            c.Friction = 0.6f;
        });
    }

    /// <summary>The limb's direction in its own frame: towards the middle of its mesh.</summary>
    private static Vec3 LimbAxis(SceneTransform bone)
    {
        var shape = bone.Find(bone.SceneObject.Name + " shape");
        if (shape == null) return Vec3.UnitY;
        var p = shape.LocalPosition;
        return p.LengthSquared() > 1e-6f ? Vec3.Normalize(p) : Vec3.Transform(Vec3.UnitY, shape.LocalRotation);
    }
}
