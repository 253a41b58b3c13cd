namespace LumenTide.Platform.Hosting;

/// <summary>What a host asks of the game: fill the engine's build list and open the first scene.</summary>
public interface IGameSetup
{
    void Configure(Engine engine, LaunchOptions options);

    /// <summary>
    /// Gives a host a finger to press for the player when one drives itself (the autopilot):
    /// true with the screen point while it holds the finger down. Hosts call it once per frame.
    /// </summary>
    bool TryGetDrivenFinger(Engine engine, out bool down, out Vec2 position)
    {
        down = false;
        position = default;
        return false;
    }

    /// <summary>True once the run has nothing more to do (the race is over, say).</summary>
    bool IsFinished(Engine engine) => false;

    /// <summary>A report printed on standard output at the end of a headless run, or null.</summary>
    string? Report(Engine engine, double realSeconds) => null;
}
