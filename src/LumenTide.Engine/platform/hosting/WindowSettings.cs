using System.Text.Json;
using System.Text.Json.Serialization;

namespace LumenTide.Platform.Hosting;

/// <summary>
/// What the window remembers between runs, in a small JSON file in the data folder: its size and
/// place on the screen (as a window, also while it is full screen), whether it was full screen, and
/// whether the sound was off. A damaged or unreadable file is set aside for the defaults, with one
/// warning, and written afresh.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "settings.json";

    /// <summary>The settings take about a hundred bytes; a file over this is damaged.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly JsonSerializerOptions json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public int Width { get; set; } = WindowSize.Default.Width;
    public int Height { get; set; } = WindowSize.Default.Height;

    /// <summary>The window's top-left corner on the screen; null lets the window system place it.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }

    public bool Fullscreen { get; set; }
    public bool Muted { get; set; }

    [JsonIgnore]
    public WindowSize Size
    {
        get => new(Width, Height);
        set => (Width, Height) = (value.Width, value.Height);
    }

    /// <summary>The data folder the run will use (the one the host opens), for reading the settings before the window opens.</summary>
    public static string FolderFor(LaunchOptions options)
    {
        try
        {
            return options.DataDir is { } chosen ? Path.GetFullPath(chosen) : AppInfo.DefaultDataFolder(new AppInfo().ProductName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            // The host tells what is wrong with the folder; the window opens with the defaults.
            return "";
        }
    }

    /// <summary>The settings kept in <paramref name="folder"/>; the defaults when there are none, or when the file is bad (then <paramref name="problem"/> says so).</summary>
    public static WindowSettings Load(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        if (folder.Length == 0 || !File.Exists(path)) return new WindowSettings();
        try
        {
            // Damage can leave a file far larger than the few lines written; it is not read into memory.
            long size = new FileInfo(path).Length;
            if (size > MaxFileBytes)
            {
                problem = $"The window settings in {path} are {size} bytes, far more than they ever take; the defaults are used and the file is written afresh.";
                return new WindowSettings();
            }
            var read = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path), json);
            if (read != null && WindowSize.Parse($"{read.Width}x{read.Height}") != null) return read;
            problem = $"The window settings in {path} are not usable; the defaults are used and the file is written afresh.";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"The window settings in {path} could not be read ({e.Message}); the defaults are used and the file is written afresh.";
        }
        return new WindowSettings();
    }

    /// <summary>Writes the settings into <paramref name="folder"/> (whole or not at all); the reason when that failed.</summary>
    public string? Save(string folder)
    {
        string path = Path.Combine(folder, FileName);
        string temporary = path + ".new";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, json));
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The window settings could not be written to {path}: {e.Message}";
        }
    }
}
