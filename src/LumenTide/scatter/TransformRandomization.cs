using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>
/// Random scale (replacing it), rotation and position (added) for every point, each drawn from its
/// range; with the "single" switches one draw serves all three axes.
/// </summary>
public sealed class TransformRandomization : ObjectScatterModifier
{
    public MinMaxVector3 randomPosition;
    public MinMaxVector3 randomRotation;
    public MinMaxVector3 randomScale;
    public bool _randomPositionSingle;
    public bool _randomRotationSingle;
    public bool _randomScaleSingle;

    public override void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances)
    {
        var random = scatter.Random;
        for (int i = 0; i < instances.Count; i++)
        {
            var p = instances[i];
            if (!randomScale.IsZero) p.scale = Draw(random, randomScale, _randomScaleSingle);
            if (!randomRotation.IsZero) p.rotationAngle += Draw(random, randomRotation, _randomRotationSingle);
            if (!randomPosition.IsZero) p.worldPosition += Draw(random, randomPosition, _randomPositionSingle);
            instances[i] = p;
        }
    }

    private static Vec3 Draw(EngineRandom random, MinMaxVector3 range, bool single)
    {
        float x = random.Range(range.min.X, range.max.X);
        if (single) return new Vec3(x);
        float y = random.Range(range.min.Y, range.max.Y);
        float z = random.Range(range.min.Z, range.max.Z);
        return new Vec3(x, y, z);
    }
}
