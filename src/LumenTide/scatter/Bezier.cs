namespace LumenTide.Scatter;

/// <summary>Bezier curves by repeated linear interpolation; the parameter is clamped to 0..1.</summary>
public static class Bezier
{
    public static Vec2 EvaluateQuadratic(Vec2 a, Vec2 b, Vec2 c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var p0 = Vec2.Lerp(a, b, t);
        var p1 = Vec2.Lerp(b, c, t);
        return Vec2.Lerp(p0, p1, t);
    }

    public static Vec2 EvaluateCubic(Vec2 a, Vec2 b, Vec2 c, Vec2 d, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var p0 = EvaluateQuadratic(a, b, c, t);
        var p1 = EvaluateQuadratic(b, c, d, t);
        return Vec2.Lerp(p0, p1, t);
    }
}
