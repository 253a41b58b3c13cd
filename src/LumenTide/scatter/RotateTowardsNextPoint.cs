using LumenTide.Core;

namespace LumenTide.Scatter;

/// <summary>Turns each point to face along the shape: towards the point before it.</summary>
public sealed class RotateTowardsNextPoint : ObjectScatterModifier
{
    public override void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances)
    {
        int count = instances.Count;
        // A lone point has nothing to face; it keeps its turn.
        if (count < 2) return;
        bool loop = scatter.Path?.Loop ?? false;
        for (int i = 0; i < count; i++)
        {
            var p = instances[i];
            var other = i > 0 ? instances[i - 1] : loop ? instances[count - 1] : instances[1];
            var towards = other.worldPosition - p.worldPosition;
            if (towards.LengthSquared() < 1e-12f) continue;
            float yaw = Rotations.ToEuler(Rotations.LookRotation(towards, Vec3.UnitY)).Y;
            p.rotationAngle.Y += yaw;
            if (i == 0 && !loop) p.rotationAngle.Y += 180f;
            instances[i] = p;
        }
    }
}
