namespace LumenTide.Platform.Hosting;

/// <summary>What a host asks of the game: its flags, its scenes, and when a run of it is over.</summary>
public interface IGameSetup
{
    /// <summary>Adds the game's own flags (and checks over them) to the command line.</summary>
    void DeclareFlags(LaunchCommand command) { }

    /// <summary>Fills the engine's build list and opens the first scene.</summary>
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

    /// <summary>True when a run with these options comes to its end by itself (<see cref="IsFinished"/> turns true).</summary>
    bool EndsByItself(LaunchOptions options) => false;

    /// <summary>True once the run has nothing more to do (the race is over, say). Hosts ask once per frame.</summary>
    bool IsFinished(Engine engine) => false;

    /// <summary>A report printed on standard output at the end of a run, or null.</summary>
    string? Report(Engine engine, double realSeconds) => null;

    /// <summary>The process's exit code at the end of a run: 0 when it did what was asked of it.</summary>
    int ExitCode(Engine engine) => 0;
}
