using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Player;

/// <summary>
/// Switches a character between animated and limp. Limp, its bones are physics bodies held
/// together by joints, with solid colliders; animated, the animator and the hand constraints
/// pose it. While animated the bones stay out of the physics altogether (kinematic bodies with
/// trigger colliders would only follow the animation), so a rider costs nothing until it falls.
/// </summary>
public sealed class Ragdoll : Component
{
    public PhysicsBody[] ragdollRbs = Array.Empty<PhysicsBody>();
    public Collider[] ragdollCols = Array.Empty<Collider>();
    public CharacterAnimationScript? animationScript;
    public bool enableOnStart;
    public SceneTransform? hips;

    /// <summary>The body the character rides on; a rider going limp keeps its motion.</summary>
    private PhysicsBody? carrier;
    private BallJoint[] joints = Array.Empty<BallJoint>();

    protected override void OnCreated()
    {
        carrier = (hips ?? Transform).Parent?.SceneObject.GetInParent<PhysicsBody>();
        joints = (hips?.SceneObject ?? SceneObject).GetAllInChildren<BallJoint>(includeInactive: true).ToArray();
        EnableRagdoll(enableOnStart);
    }

    /// <summary>True makes the character limp and physical, false animated.</summary>
    public void EnableRagdoll(bool enable)
    {
        bool animated = !enable;
        if (animationScript != null)
        {
            if (animationScript.animator != null) animationScript.animator.Enabled = animated;
            if (animationScript.leftHand != null) animationScript.leftHand.Enabled = animated;
            if (animationScript.rightHand != null) animationScript.rightHand.Enabled = animated;
        }
        var (v, w, centre) = carrier is { IsDestroyed: false } c ? (c.Velocity, c.AngularVelocity, c.Position) : (Vec3.Zero, Vec3.Zero, Vec3.Zero);
        foreach (var body in ragdollRbs)
        {
            body.IsKinematic = animated;
            body.Enabled = enable;
            // The bone carries on with the motion it had on the jet.
            if (enable) body.Velocity = v + Vec3.Cross(w, body.Transform.Position - centre);
        }
        EnableColliderTriggers(animated);
        foreach (var col in ragdollCols) col.Enabled = enable;
        foreach (var joint in joints) joint.Enabled = enable;
    }

    /// <summary>True while the character is limp and its bones are in the physics.</summary>
    public bool IsLimp => ragdollRbs.Length > 0 && ragdollRbs[0].Enabled && !ragdollRbs[0].IsKinematic;

    public void EnableColliderTriggers(bool active)
    {
        foreach (var col in ragdollCols) col.IsTrigger = active;
    }

    public void DetectCollisions(bool active)
    {
        foreach (var body in ragdollRbs) body.DetectCollisions = active;
    }

    public void PushObject(Vec3 force) => PushObject(force, ForceKind.Impulse);

    public void PushObject(Vec3 force, ForceKind mode)
    {
        foreach (var body in ragdollRbs) body.ApplyForce(force, mode);
    }

    /// <summary>The kinematic flag of the first bone.</summary>
    public bool IsKinematic => ragdollRbs.Length > 0 && ragdollRbs[0].IsKinematic;

    /// <summary>Collects the bones and colliders below the hips and the animation driver beside this component.</summary>
    public void INIT()
    {
        var root = hips?.SceneObject ?? SceneObject;
        ragdollRbs = root.GetAllInChildren<PhysicsBody>(includeInactive: true).ToArray();
        ragdollCols = root.GetAllInChildren<Collider>(includeInactive: true).ToArray();
        animationScript = SceneObject.Get<CharacterAnimationScript>();
    }
}
