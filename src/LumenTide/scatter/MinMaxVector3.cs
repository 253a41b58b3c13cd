namespace LumenTide.Scatter;

/// <summary>A range of vectors, drawn component by component.</summary>
public struct MinMaxVector3
{
    public Vec3 min;
    public Vec3 max;

    public MinMaxVector3(Vec3 min, Vec3 max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly bool IsZero => min == Vec3.Zero && max == Vec3.Zero;
}
