using LumenTide.Core;

namespace LumenTide.Platform.Cameras;

/// <summary>
/// Perlin-noise shake of a virtual camera: position and rotation wobble by the profile's
/// amplitudes × <see cref="AmplitudeGain"/>, at the profile's frequency × <see cref="FrequencyGain"/>.
/// With both gains at 0 the camera stands still. Lives on the virtual camera's scene object and
/// runs on game time. The default profile gives a landing shake of gain 5 at frequency gain 0.02
/// a wobble of about a quarter unit and one and a half degrees, four times a second.
/// </summary>
public sealed class CameraNoise : Component
{
    private double phase;

    public float AmplitudeGain { get; set; }
    public float FrequencyGain { get; set; }

    /// <summary>Position wobble per unit of amplitude gain, along the camera's own axes.</summary>
    public Vec3 PositionAmplitude { get; set; } = new(0.05f, 0.05f, 0.02f);

    /// <summary>Rotation wobble per unit of amplitude gain, in degrees about the camera's x, y and z axes.</summary>
    public Vec3 RotationAmplitude { get; set; } = new(0.3f, 0.3f, 0.15f);

    /// <summary>Wobbles per second per unit of frequency gain.</summary>
    public float ProfileFrequency { get; set; } = 200f;

    /// <summary>Advances the noise by a frame and gives the camera-space offset and turn for it.</summary>
    internal void Advance(float deltaTime, out Vec3 offset, out Quat turn)
    {
        float amplitude = float.IsFinite(AmplitudeGain) ? AmplitudeGain : 0f;
        float frequency = float.IsFinite(FrequencyGain) ? FrequencyGain : 0f;
        phase += (double)deltaTime * frequency * ProfileFrequency;
        // Keep the phase small enough for float precision; the noise repeats every 256 cells.
        if (phase > 256.0) phase -= 256.0;
        if (amplitude == 0f)
        {
            offset = Vec3.Zero;
            turn = Quat.Identity;
            return;
        }
        float p = (float)phase;
        // Six channels read the same noise at different places so they wobble independently.
        offset = new Vec3(
            PerlinNoise.Sample(p + 0.31f) * PositionAmplitude.X,
            PerlinNoise.Sample(p + 37.73f) * PositionAmplitude.Y,
            PerlinNoise.Sample(p + 71.17f) * PositionAmplitude.Z) * amplitude;
        var degrees = new Vec3(
            PerlinNoise.Sample(p + 113.59f) * RotationAmplitude.X,
            PerlinNoise.Sample(p + 151.41f) * RotationAmplitude.Y,
            PerlinNoise.Sample(p + 197.83f) * RotationAmplitude.Z) * amplitude;
        turn = Rotations.Euler(degrees);
    }
}
