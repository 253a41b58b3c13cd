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
        string? problem = Validate(level);
        if (problem != null)
        {
            error = $"Level file {file}: {problem}";
            return false;
        }
        error = "";
        return true;
    }

    private static string? Validate(LevelFile l)
    {
        if (l.river == null) return "field river is missing.";
        if (l.river.points == null || l.river.points.Count < 2) return "field river.points needs at least two points.";
        for (int i = 0; i < l.river.points.Count; i++)
        {
            var p = l.river.points[i];
            if (p == null || p.Length != 3 || p.Any(v => !float.IsFinite(v))) return $"field river.points[{i}] must be three finite numbers [x, y, z].";
            if (i > 0)
            {
                var q = l.river.points[i - 1];
                if (MathF.Abs(p[0] - q[0]) + MathF.Abs(p[1] - q[1]) + MathF.Abs(p[2] - q[2]) < 1e-3f) return $"field river.points[{i}] repeats the point before it.";
            }
        }
        if (!(l.river.width >= 6f && l.river.width <= 400f)) return "field river.width must be between 6 and 400.";
        if (l.joystick is not ("dynamic" or "static")) return "field joystick must be \"dynamic\" or \"static\".";
        if (!(l.finishPercent > 0.05 && l.finishPercent <= 1.0)) return "field finishPercent must be above 0.05 and at most 1.";
        if (!(l.tuning.riverSpeed >= 0f && l.tuning.riverSpeed < 100f)) return "field tuning.riverSpeed must be between 0 and 100.";
        for (int i = 0; i < l.ramps.Count; i++)
        {
            var r = l.ramps[i];
            if (!(r.percent >= 0 && r.percent < l.finishPercent)) return $"field ramps[{i}].percent must lie between 0 and finishPercent.";
            if (MathF.Abs(r.offset) + r.width / 2f > l.river.width / 2f) return $"field ramps[{i}].offset puts the ramp outside the river.";
            if (!(r.length > 1f && r.height > 0.5f && r.width > 1f)) return $"field ramps[{i}] needs a length above 1, a height above 0.5 and a width above 1.";
        }
        for (int i = 0; i < l.obstacles.Count; i++)
        {
            var o = l.obstacles[i];
            if (!(o.percent >= 0 && o.percent < l.finishPercent)) return $"field obstacles[{i}].percent must lie between 0 and finishPercent.";
            if (MathF.Abs(o.offset) > l.river.width / 2f) return $"field obstacles[{i}].offset puts the obstacle outside the river.";
            if (o.kind is not ("rock" or "buoy" or "log")) return $"field obstacles[{i}].kind must be \"rock\", \"buoy\" or \"log\".";
            if (!(o.size > 0.2f && o.size < 50f)) return $"field obstacles[{i}].size must be between 0.2 and 50.";
        }
        int pickups = 0;
        for (int i = 0; i < l.pickups.Count; i++)
        {
            var p = l.pickups[i];
            if (!(p.percent >= 0 && p.percent < l.finishPercent)) return $"field pickups[{i}].percent must lie between 0 and finishPercent.";
            if (MathF.Abs(p.offset) > l.river.width / 2f) return $"field pickups[{i}].offset puts the row outside the river.";
            if (p.count is < 1 or > 40) return $"field pickups[{i}].count must be between 1 and 40.";
            if (!(p.spacing >= 1f && p.spacing <= 100f)) return $"field pickups[{i}].spacing must be between 1 and 100.";
            if (!(p.height >= 0f && p.height <= 30f)) return $"field pickups[{i}].height must be between 0 and 30.";
            pickups += p.count;
        }
        if (pickups > Track.CashPickupBuilder.PoolSize) return $"field pickups holds {pickups} pickups; a level may lay out at most {Track.CashPickupBuilder.PoolSize}.";
        foreach (var (field, value) in new[] { ("look.water", l.look.waterColor), ("look.bank", l.look.bankColor), ("look.sky", l.look.skyColor) })
        {
            if (!TryParseColor(value, out _)) return $"field {field} must be a colour like \"#2f8fd8\".";
        }
        return null;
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
