using System.Numerics;
using LumenTide.Core;

namespace LumenTide.Tests.Motion;

/// <summary>
/// The quaternion functions the race frames use must give the framework's results to the bit:
/// the race's outcome is repeatable only while every step computes exactly the same.
/// </summary>
public class QuatMathTests
{
    private static readonly Quaternion A = Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 1.2f);
    private static readonly Quaternion B = Quaternion.CreateFromYawPitchRoll(-2.1f, 0.8f, 0.1f);

    public static TheoryData<float, float, float> Angles => new()
    {
        { 0f, 0f, 0f },
        { 2.79f, 0f, 0f },          // a pickup's yaw
        { 0f, -6.2831853f, 0f },    // a flip's full turn of pitch
        { 0f, MathF.PI / 2f, 0.3f }, // pitch straight up
        { -1.3f, 0.25f, -0.3f },
        { 123.4f, -77.7f, 1e-7f },  // large angles, a tiny roll
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Yaw_pitch_roll_matches_the_framework(float yaw, float pitch, float roll) =>
        AssertSameBits(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), QuatMath.FromYawPitchRoll(yaw, pitch, roll));

    public static TheoryData<string, float> Blends => new()
    {
        { "apart", 0.3f },
        { "apart", 0f },
        { "apart", 1f },
        { "apart", -0.25f },   // amounts outside 0..1 are not clamped here
        { "apart", 1.4f },
        { "opposite sign", 0.6f },  // the shorter arc: the second is negated
        { "nearly equal", 0.5f },   // the straight blend, no angle
        { "same", 0.7f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Slerp_and_lerp_match_the_framework(string pair, float amount)
    {
        var (a, b) = Pair(pair);
        AssertSameBits(Quaternion.Slerp(a, b, amount), QuatMath.Slerp(a, b, amount));
        AssertSameBits(Quaternion.Lerp(a, b, amount), QuatMath.Lerp(a, b, amount));
    }

    [Fact]
    public void Match_the_framework_over_a_sweep_of_angles()
    {
        // Rounding differs from a reordered product only now and then: many inputs find it.
        var random = new Random(17);
        float Next(float range) => (float)(random.NextDouble() * 2.0 - 1.0) * range;
        for (int i = 0; i < 2000; i++)
        {
            float yaw = Next(7f), pitch = Next(7f), roll = Next(7f), amount = Next(1.5f);
            var a = QuatMath.FromYawPitchRoll(yaw, pitch, roll);
            AssertSameBits(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), a);
            var b = Quaternion.CreateFromYawPitchRoll(roll, yaw, pitch);
            AssertSameBits(Quaternion.Slerp(a, b, amount), QuatMath.Slerp(a, b, amount));
            AssertSameBits(Quaternion.Lerp(a, b, amount), QuatMath.Lerp(a, b, amount));
        }
    }

    private static (Quaternion, Quaternion) Pair(string name) => name switch
    {
        "apart" => (A, B),
        "opposite sign" => (A, -B),
        "nearly equal" => (A, Quaternion.Normalize(A + new Quaternion(1e-5f, 0f, 0f, 0f))),
        _ => (A, A),
    };

    private static void AssertSameBits(Quaternion expected, Quaternion actual) =>
        Assert.Equal(
            new[] { expected.X, expected.Y, expected.Z, expected.W }.Select(BitConverter.SingleToInt32Bits),
            new[] { actual.X, actual.Y, actual.Z, actual.W }.Select(BitConverter.SingleToInt32Bits));
}
