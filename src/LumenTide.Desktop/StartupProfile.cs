using System.Runtime;

namespace LumenTide.Desktop;

/// <summary>
/// The runtime's start-up profile, kept in the data folder: each window run records which methods
/// were compiled as it opened the window, the loading screen and the first level, and the next run
/// compiles them again on a spare core ahead of their first call, from the moment it starts. A build
/// that is not compiled ahead of time so loads its first level with little compiling left on the
/// main thread, from the second run on. Nothing of the game runs ahead; a missing, unreadable or
/// unwritable profile only means no head start.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording, and compiling ahead from the last run's profile; a folder that cannot be made is passed over (the host tells why).</summary>
    public static void Start(string dataFolder)
    {
        if (dataFolder.Length == 0) return;
        try
        {
            // The first run makes the folder here rather than a moment later, so it records a profile too.
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
