using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace LumenTide.Race;

/// <summary>
/// Checks the fields of a level file one by one and keeps the first problem, worded for the level
/// designer: the field's path and the limit it breaks. Once a check has failed every later check
/// passes quietly, so a section's checks can run on without guarding each step.
/// </summary>
public sealed class LevelCheck
{
    public string? Problem { get; private set; }

    public bool Ok => Problem is null;

    /// <summary>Records <paramref name="rule"/> for <paramref name="field"/> unless a problem is already known; always false.</summary>
    public bool Fail(string field, string rule)
    {
        Problem ??= $"field {field} {rule}.";
        return false;
    }

    /// <summary>A section or item written as null (or left out where it has no default) is missing.</summary>
    public bool Present([NotNullWhen(true)] object? value, string field) =>
        Ok && (value is not null || Fail(field, "is missing (or null)"));

    public bool InRange(double value, string field, double min, double max)
    {
        if (!Ok) return false;
        if (!double.IsFinite(value)) return Fail(field, "must be a finite number");
        if (value < min) return Fail(field, $"is {Number(value)}, below the limit of {Number(min)}");
        if (value > max) return Fail(field, $"is {Number(value)}, above the limit of {Number(max)}");
        return true;
    }

    public bool OneOf(string? value, string field, params string[] allowed) =>
        Present(value, field)
        && (Array.IndexOf(allowed, value) >= 0 || Fail(field, "must be " + string.Join(" or ", allowed.Select(a => $"\"{a}\""))));

    public bool MaxLength(string? value, string field, int max) =>
        Present(value, field) && (value.Length <= max || Fail(field, $"is {value.Length} characters long, above the limit of {max}"));

    /// <summary>
    /// A list section: present, at most <paramref name="max"/> entries (counted before any entry is
    /// looked at), no null entry, and each entry passing <paramref name="each"/> under its own path.
    /// </summary>
    public bool Items<T>(List<T>? items, string field, int max, Action<LevelCheck, T, string>? each = null, int min = 0)
    {
        if (!Present(items, field)) return false;
        if (items.Count > max) return Fail(field, $"holds {items.Count} entries, above the limit of {max}");
        if (items.Count < min) return Fail(field, $"holds {items.Count} entries, below the limit of {min}");
        for (int i = 0; i < items.Count && Ok; i++)
        {
            string path = $"{field}[{i}]";
            if (Present(items[i], path)) each?.Invoke(this, items[i], path);
        }

        return Ok;
    }

    private static string Number(double value) => value.ToString("G6", CultureInfo.InvariantCulture);
}
