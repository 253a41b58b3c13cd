using LumenTide.Core;

namespace LumenTide.Platform.Animation;

/// <summary>
/// Bends a two-bone limb (root, mid, tip: shoulder, elbow, hand) so that its tip reaches
/// <see cref="Target"/>, with the elbow pointing towards <see cref="Hint"/> when one is given.
/// <see cref="Weight"/> 1 puts the tip on the target (as far as the limb reaches); 0 leaves the
/// animation's pose alone; values between blend the two. Solved every frame after the animation.
/// </summary>
public sealed class TwoBoneIkConstraint : Component
{
    private float weight = 1f;

    public SceneTransform? Root { get; set; }
    public SceneTransform? Mid { get; set; }
    public SceneTransform? Tip { get; set; }
    public SceneTransform? Target { get; set; }
    public SceneTransform? Hint { get; set; }

    /// <summary>Also turns the tip to the target's rotation (a hand gripping a handle).</summary>
    public bool MatchTargetRotation { get; set; }

    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected override void OnEnabled() => AnimationPass.Of(Engine).Constraints.Add(this);
    protected override void OnDisabled() => AnimationPass.Of(Engine).Constraints.Remove(this);

    /// <summary>Bends the limb now (the animation pass calls it each frame).</summary>
    public void Solve()
    {
        if (weight <= 0f || Root == null || Mid == null || Tip == null || Target == null) return;
        if (Root.SceneObject.IsDestroyed || Mid.SceneObject.IsDestroyed || Tip.SceneObject.IsDestroyed || Target.SceneObject.IsDestroyed) return;

        var a = Root.Position;
        var b = Mid.Position;
        var c = Tip.Position;
        var t = Target.Position;
        float upper = Vec3.Distance(a, b), lower = Vec3.Distance(b, c);
        if (upper < 1e-5f || lower < 1e-5f) return;

        var toTarget = t - a;
        float reach = toTarget.Length();
        if (reach < 1e-5f) return;
        var dir = toTarget / reach;
        float d = Math.Clamp(reach, MathF.Abs(upper - lower) + 1e-4f, upper + lower - 1e-4f);

        // The bend points towards the hint, or keeps the side the elbow is already on.
        var pole = Hint != null && !Hint.SceneObject.IsDestroyed ? Hint.Position - a : b - a;
        var bendDir = pole - dir * Vec3.Dot(pole, dir);
        if (bendDir.LengthSquared() < 1e-10f)
        {
            bendDir = Vec3.Cross(dir, Root.Right);
            if (bendDir.LengthSquared() < 1e-10f) bendDir = Vec3.Cross(dir, Vec3.UnitX);
        }
        bendDir = Vec3.Normalize(bendDir);

        // Law of cosines: how far along the reach the elbow sits, and how far out to the side.
        float along = (upper * upper - lower * lower + d * d) / (2f * d);
        float side = MathF.Sqrt(MathF.Max(0f, upper * upper - along * along));
        var elbow = a + dir * along + bendDir * side;
        var hand = a + dir * d;

        var rootLocal = Root.LocalRotation;
        var midLocal = Mid.LocalRotation;
        var tipLocal = Tip.LocalRotation;

        Root.Rotation = Rotations.FromTo(b - a, elbow - a) * Root.Rotation;
        var midNow = Mid.Position;
        Mid.Rotation = Rotations.FromTo(Tip.Position - midNow, hand - midNow) * Mid.Rotation;
        if (MatchTargetRotation) Tip.Rotation = Target.Rotation;

        if (weight < 1f)
        {
            Root.LocalRotation = QuatMath.Slerp(rootLocal, Root.LocalRotation, weight);
            Mid.LocalRotation = QuatMath.Slerp(midLocal, Mid.LocalRotation, weight);
            if (MatchTargetRotation) Tip.LocalRotation = QuatMath.Slerp(tipLocal, Tip.LocalRotation, weight);
        }
    }
}
