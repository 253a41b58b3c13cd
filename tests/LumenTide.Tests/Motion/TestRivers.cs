using LumenTide.Platform.Splines;

namespace LumenTide.Tests.Motion;

/// <summary>Control points of the rivers the spline tests run on.</summary>
internal static class TestRivers
{
    /// <summary>A river that swings left and right as it runs down +Z: bends of radius well over 20 units.</summary>
    public static Vec3[] Winding(int points = 21, float step = 60f, float swing = 40f)
    {
        var list = new Vec3[points];
        for (int i = 0; i < points; i++)
            list[i] = new Vec3(swing * MathF.Sin(i * 0.7f), 0.5f * MathF.Sin(i * 0.3f), i * step);
        return list;
    }

    public static Vec3[] Circle(int points, float radius)
    {
        var list = new Vec3[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * 2f * MathF.PI / points;
            list[i] = new Vec3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        }
        return list;
    }

    public static Spline PlainSpline(Vec3[] points, bool closed = false)
    {
        var spline = new Spline();
        spline.SetControlPoints(points, closed);
        return spline;
    }
}
