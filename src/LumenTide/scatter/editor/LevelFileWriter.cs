using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using LumenTide.Race;

namespace LumenTide.Scatter.Editor;

/// <summary>
/// Writes a level back to its file: first to a temporary file beside it, then put in its place,
/// the old file kept as ".bak". A crash mid-write never leaves a torn level file.
/// </summary>
public static class LevelFileWriter
{
    // Left-out sections stay left out (a missing rival grid means the default one, not none).
    private static readonly JsonSerializerOptions options = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    // A list of plain numbers on one line, as designers write points: [12.5, 40].
    private static readonly Regex numberList = new(@"\[\s*(-?[\d.eE+-]+(?:,\s*-?[\d.eE+-]+)*)\s*\]", RegexOptions.CultureInvariant);

    public static void Write(LevelFile level, string path)
    {
        string json = JsonSerializer.Serialize(level, options);
        json = numberList.Replace(json, m => "[" + Regex.Replace(m.Groups[1].Value, @",\s*", ", ") + "]");
        string temp = path + ".tmp";
        File.WriteAllText(temp, json + "\n");
        if (File.Exists(path)) File.Replace(temp, path, path + ".bak");
        else File.Move(temp, path);
    }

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
