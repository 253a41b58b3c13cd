using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using LumenTide.Platform.Physics.Jitter;

namespace LumenTide.Platform.Physics;

/// <summary>A collider made of one convex primitive (box, sphere, capsule) placed at its centre.</summary>
public abstract class PrimitiveCollider : Collider
{
    private ColliderShape? shape;

    /// <summary>The primitive at the object's scale.</summary>
    private protected abstract RigidBodyShape CreatePrimitive(Vec3 scale);

    /// <summary>Resizes the primitive for the object's scale.</summary>
    private protected abstract void ResizePrimitive(RigidBodyShape primitive, Vec3 scale);

    /// <summary>The primitive's own turn inside the collider (a capsule lying along x or z).</summary>
    private protected virtual Quat PrimitiveRotation => Quat.Identity;

    internal sealed override void CreateShapes(List<RigidBodyShape> into, in ShapeFrame frame)
    {
        var primitive = CreatePrimitive(frame.Scale);
        Place(frame, out var translation, out var rotation);
        shape = new ColliderShape(this, primitive, translation.ToJ(), JitterConvert.RotationMatrix(rotation));
        into.Add(shape);
    }

    internal sealed override bool UpdateShapes(in ShapeFrame frame)
    {
        if (shape == null) return false;
        ResizePrimitive(shape.OriginalShape, frame.Scale);
        Place(frame, out var translation, out var rotation);
        shape.Transformation = JitterConvert.RotationMatrix(rotation);
        shape.Translation = translation.ToJ();
        return true;
    }

    // Compiled optimised at its first call: quaternion products run slowly as precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Place(in ShapeFrame frame, out Vec3 translation, out Quat rotation)
    {
        translation = frame.Offset + Vec3.Transform(Center * frame.Scale, frame.Rotation);
        rotation = Quat.Normalize(frame.Rotation * PrimitiveRotation);
    }

    /// <summary>Sizes below this are raised to it: the physics library refuses empty shapes.</summary>
    private protected const float MinimumSize = 1e-4f;

    private protected static float Positive(float v) => v > MinimumSize ? v : MinimumSize;
}
