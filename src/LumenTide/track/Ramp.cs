using LumenTide.Platform;

namespace LumenTide.Track;

/// <summary>Marks a ramp's trigger volume (tagged "Ramp"): the jet gains this speed along the river while inside.</summary>
public sealed class Ramp : Component
{
    public float extraSpeed = 5f;
}
