/*
 * Turns the game's colours into raylib's bytes, rounded and clamped, or into vectors with the
 * channels unchanged.
 */
using PColor = LumenTide.Platform.Color;
using RColor = Raylib_cs.Color;

namespace LumenTide.Desktop;

/// <summary>Colour conversions between the game's 0..1 channels and the GPU's bytes and vectors.</summary>
internal static class ColorConvert
{
    /// <summary>
    /// Adding a half makes the cast round to nearest: 0.5 gives 128, not 127.
    /// </summary>
    public static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    public static System.Numerics.Vector3 ToVector3(PColor c) => new(c.R, c.G, c.B);
    public static System.Numerics.Vector4 ToVector4(PColor c) => new(c.R, c.G, c.B, c.A);
}
