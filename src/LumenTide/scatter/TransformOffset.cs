/*
 * Shifts the scattered points in place by the same three amounts, so the list keeps its length and
 * order.
 */
namespace LumenTide.Scatter;

/// <summary>Adds a fixed offset to every point's position, rotation and scale.</summary>
public sealed class TransformOffset : ObjectScatterModifier
{
    public Vec3 offsetPosition;
    public Vec3 offsetRotation;
    public Vec3 offsetScale;

    public override void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances)
    {
        for (int i = 0; i < instances.Count; i++)
        {
            var p = instances[i];
            p.rotationAngle += offsetRotation;
            // Added per axis, not multiplied: scale 2 with offset 0.5 gives 2.5, and a zero offset
            // changes nothing.
            p.scale += offsetScale;
            p.worldPosition += offsetPosition;
            instances[i] = p;
        }
    }
}
