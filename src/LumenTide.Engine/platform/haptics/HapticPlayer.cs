namespace LumenTide.Platform.Haptics;

/// <summary>
/// The engine's haptics: plays a haptic of a kind on the device's output, if it has one, and keeps
/// a record of every haptic played so headless runs and tests can read what a player would have felt.
/// </summary>
public sealed class HapticPlayer
{
    private readonly List<HapticKind> played = new(64);

    public static HapticPlayer Of(Engine engine) => engine.GetService(static _ => new HapticPlayer());

    /// <summary>What makes the haptic felt; none headless, where haptics are only recorded.</summary>
    public IHapticOutput? Output { get; set; }

    /// <summary>Every haptic played in this run, oldest first (kept only while <see cref="Record"/> is on).</summary>
    public IReadOnlyList<HapticKind> Played => played;

    /// <summary>Keep a record of the haptics played; a long window session turns it off.</summary>
    public bool Record { get; set; } = true;

    /// <summary>Plays a haptic. With no device support it falls back to a plain vibration; it never rumbles a gamepad.</summary>
    public void Play(HapticKind kind)
    {
        if (Record) played.Add(kind);
        Output?.Play(kind);
    }

    public void ClearRecord() => played.Clear();
}
