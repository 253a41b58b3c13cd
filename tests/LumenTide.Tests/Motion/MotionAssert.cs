/*
 * Compares positions by straight-line distance, so the tolerance bounds the whole offset, not each
 * axis.
 */
namespace LumenTide.Tests.Motion;

internal static class MotionAssert
{
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f)
    {
        if (Vec3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (more than {tolerance} away).");
    }
}
