namespace LumenTide.Platform;

/// <summary>The app as the platform sees it: its name, its private data folder, focus and frame pacing.</summary>
public sealed class AppInfo
{
    public const string DataDirEnvironmentVariable = "LUMENTIDE_DATA_DIR";

    public string ProductName { get; set; } = "LumenTide";

    /// <summary>The app's private data folder; made on first use.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder("LumenTide");

    public bool HasFocus { get; internal set; } = true;
    public bool IsQuitting { get; internal set; }

    /// <summary>0 = vertical sync off; the host applies it when it can.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Frames per second the host aims for; -1 = as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The platform's folder for an app's private data: the setting, else the XDG data folder.</summary>
    public static string DefaultDataFolder(string productName)
    {
        var overridden = Environment.GetEnvironmentVariable(DataDirEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(xdg, productName);
    }

    // A save file is about 2 KB; the window's settings and the log's first lines are less.
    private const int ProbeBytes = 4096;

    /// <summary>
    /// Makes <paramref name="chosen"/> (or, without one, the platform's folder) the data folder,
    /// creating it if missing. Returns null when files can be kept there, else what is wrong with it.
    /// </summary>
    public string? UseDataFolder(string? chosen)
    {
        string folder = chosen ?? DefaultDataFolder(ProductName);
        try
        {
            folder = Path.GetFullPath(folder);
            DataFolder = folder;
            if (FileOnTheWay(folder) is { } file)
                return $"The data folder {folder} cannot be used: {(file == folder ? "it" : file)} is a file, not a folder.";
            Directory.CreateDirectory(folder);
            // A folder that exists but takes no files (read-only, or on a full disk) is no better than
            // none: the probe takes as much room as a save file does.
            using (var probe = new FileStream(Path.Combine(folder, $".write-check-{Environment.ProcessId}"), FileMode.Create,
                       FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                probe.Write(stackalloc byte[ProbeBytes]);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder {folder} cannot be used: {e.Message}";
        }
    }

    // The folder itself, or the nearest of its parents that exists, when that is a file (or a device).
    private static string? FileOnTheWay(string folder)
    {
        for (string? p = folder; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
