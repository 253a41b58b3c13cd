using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using LumenTide.Race;

namespace LumenTide.Scatter.Editor;

/// <summary>
/// Writes a level back to its file: first to a temporary file beside it, then put in its place,
/// the old file kept as ".bak". A crash mid-write never leaves a torn level file. Where the file
/// is there and reads, only what the edit changed is written differently (see <see cref="EditMerge"/>).
/// </summary>
public static class LevelFileWriter
{
    // Left-out sections stay left out (a missing rival grid means the default one, not none).
    private static readonly JsonSerializerOptions options = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, NewLine = "\n" };

    // A file written with Windows line ends keeps them, or every line of it would change.
    private static readonly JsonSerializerOptions windowsLines = new(options) { NewLine = "\r\n" };

    // Read as the level loader reads: its comments skipped (they are not written back), trailing commas let through.
    private static readonly JsonDocumentOptions asLoaded = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <param name="asLoaded">The level as it read when the edit began (see <see cref="AsRead"/>): where the file
    /// has been changed by hand since, those changes are kept wherever the edit left them alone. Without
    /// it, the file as it reads now stands for the level before the edit.</param>
    /// <returns>Null once written; else why the file is left as it is, where writing would lose a hand
    /// edit: the file is there but does not read (an edit under way, say), or a list of it gained or
    /// lost entries by hand while the edit changed that list too.</returns>
    public static string? Write(LevelFile level, string path, JsonNode? asLoaded = null)
    {
        JsonNode edited = AsRead(level);
        var file = Existing(path, out string? unreadable);
        if (unreadable != null) return $"the file does not read now. {unreadable} Mend it, then press F5 again.";
        JsonNode merged = edited;
        if (file is { } f)
        {
            merged = EditMerge.Apply(f.Written, asLoaded ?? f.AsRead, edited, out string? conflict)!;
            if (conflict != null)
                return $"{conflict} gained or lost entries in the file by hand since it was read, and this edit changed it too. Open the editor view again to edit the file as it is now.";
        }
        var layout = file is { WindowsLines: true } ? windowsLines : options;
        string temp = path + ".tmp";
        File.WriteAllText(temp, merged.ToJsonString(layout) + layout.NewLine);
        if (File.Exists(path)) File.Replace(temp, path, path + ".bak");
        else File.Move(temp, path);
        return null;
    }

    // The level file now at the path, as written and as the game reads it; none when there is no
    // file (it is then written whole, as the edit has it), or when it does not read (and why).
    private static (JsonNode Written, JsonNode AsRead, bool WindowsLines)? Existing(string path, out string? unreadable)
    {
        unreadable = null;
        if (!File.Exists(path)) return null;
        string text = File.ReadAllText(path);
        if (!LevelFileLoader.TryParse(text, System.IO.Path.GetFileName(path), out var asRead, out var error))
        {
            unreadable = error;
            return null;
        }
        return (JsonNode.Parse(text, documentOptions: asLoaded)!, AsRead(asRead), text.Contains("\r\n", StringComparison.Ordinal));
    }

    /// <summary>A level as the game reads it, every left-out setting filled in with its default.</summary>
    public static JsonNode AsRead(LevelFile level) => JsonSerializer.SerializeToNode(level, options)!;

    /// <summary>
    /// The level file to write: the checkout's own copy when the game runs from a build of it (so
    /// the change survives the next build), else the file that was loaded.
    /// </summary>
    public static string Target(string loadedPath)
    {
        string name = System.IO.Path.GetFileName(loadedPath);
        string? sub = System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(loadedPath));
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string levels = System.IO.Path.Combine(dir.FullName, "src", "LumenTide", "levels");
            if (!Directory.Exists(levels)) continue;
            string direct = System.IO.Path.Combine(levels, name);
            if (File.Exists(direct)) return direct;
            if (sub != null && File.Exists(System.IO.Path.Combine(levels, sub, name))) return System.IO.Path.Combine(levels, sub, name);
        }
        return loadedPath;
    }
}
