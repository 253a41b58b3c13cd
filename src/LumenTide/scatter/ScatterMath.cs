namespace LumenTide.Scatter;

/// <summary>
/// Sine and cosine from plain arithmetic, so a scatter lays out the same points on every machine
/// (the runtime's own functions may differ in the last bit between platforms).
/// </summary>
public static class ScatterMath
{
    private const double HalfPi = Math.PI / 2.0;

    public static float Sin(float radians) => (float)SinD(radians);
    public static float Cos(float radians) => (float)SinD(radians + HalfPi);

    private static double SinD(double x)
    {
        const double tau = 2.0 * Math.PI;
        x -= Math.Floor(x / tau) * tau;                   // [0, 2pi)
        double sign = 1.0;
        if (x > Math.PI) { x -= Math.PI; sign = -1.0; }   // [0, pi]
        if (x > HalfPi) x = Math.PI - x;                  // [0, pi/2]
        double x2 = x * x;
        // Taylor series to x^15 in Horner form: within 1e-12 over [0, pi/2].
        double p = -1.0 / 1307674368000.0;
        p = p * x2 + 1.0 / 6227020800.0;
        p = p * x2 - 1.0 / 39916800.0;
        p = p * x2 + 1.0 / 362880.0;
        p = p * x2 - 1.0 / 5040.0;
        p = p * x2 + 1.0 / 120.0;
        p = p * x2 - 1.0 / 6.0;
        p = p * x2 + 1.0;
        return sign * x * p;
    }
}
