namespace LumenTide.Platform.Haptics;

/// <summary>Whatever makes a haptic felt on this device: a vibration motor, or a thump through the speakers.</summary>
public interface IHapticOutput
{
    void Play(HapticKind kind);
}
