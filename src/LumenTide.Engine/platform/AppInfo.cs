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

    /// <summary>The data folder, created if missing.</summary>
    public string EnsureDataFolder()
    {
        Directory.CreateDirectory(DataFolder);
        return DataFolder;
    }
}
