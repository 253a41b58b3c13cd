using System.Globalization;
using System.Text.Json;

namespace LumenTide.Race;

/// <summary>
/// Reads and checks level files. A file that is missing or malformed gives one clear message
/// that names the file and the field, so a designer can mend it; nothing half-read is used.
/// </summary>
public static class LevelFileLoader
{
    private static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        // A field given twice (both sides of a merge kept) is a mistake to show, not one to pick a side of.
        AllowDuplicateProperties = false,
    };

    /// <summary>The folder the level files are copied to, next to the game's code.</summary>
    public static string LevelFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    public static bool TryLoad(string path, out LevelFile level, out string error)
    {
        level = null!;
        string file = Path.GetFileName(path);
        string text;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > LevelFileChecks.MaxFileBytes)
            {
                error = $"Level file {file}: the file is {size} bytes, above the limit of {LevelFileChecks.MaxFileBytes}.";
                return false;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Level file {file} could not be read: {e.Message}";
            return false;
        }
        return TryParse(text, file, out level, out error);
    }

    public static bool TryParse(string json, string file, out LevelFile level, out string error)
    {
        level = null!;
        if (json.Length > LevelFileChecks.MaxFileBytes)
        {
            error = $"Level file {file}: the file is {json.Length} characters, above the limit of {LevelFileChecks.MaxFileBytes}.";
            return false;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<LevelFile>(json, options);
            if (parsed == null)
            {
                error = $"Level file {file}: the file holds no level object.";
                return false;
            }
            level = parsed;
        }
        catch (JsonException e)
        {
            string field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "(top level)" : e.Path;
            error = $"Level file {file}: field {field} is malformed ({FirstSentence(e.Message)}).";
            return false;
        }
        string? problem = LevelFileChecks.FirstProblem(level);
        if (problem != null)
        {
            level = null!; // a refused file is never half-used
            error = $"Level file {file}: {problem}";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Reads "#rrggbb".</summary>
    public static bool TryParseColor(string? text, out Platform.Color color)
    {
        color = Platform.Color.White;
        if (text is not { Length: 7 } || text[0] != '#') return false;
        if (!int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb)) return false;
        color = Platform.Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return (dot > 0 ? message[..dot] : message).TrimEnd('.');
    }
}
