using System.CommandLine;
using System.Globalization;

namespace LumenTide.Platform.Hosting;

/// <summary>
/// Makers of command-line flags. A flag that takes a value says in one sentence what it needs when
/// the value is missing or wrong, and a value that starts with "--" is the next flag, never this
/// flag's value.
/// </summary>
public static class Flag
{
    /// <summary>A flag without a value: present or not.</summary>
    public static Option<bool> Switch(string name, string description) => new(name) { Description = description };

    /// <summary>A flag with one value; <paramref name="parse"/> returns null for a value it refuses.</summary>
    public static Option<T> Value<T>(string name, string valueName, string description, string problem, Func<string, T?> parse)
    {
        var option = new Option<T>(name) { Description = description, HelpName = valueName, Arity = ArgumentArity.ZeroOrOne };
        option.CustomParser = result =>
        {
            if (result.Tokens.Count == 1 && !result.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal) &&
                parse(result.Tokens[0].Value) is { } value)
            {
                return value;
            }
            result.AddError(problem);
            return default!;
        };
        return option;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int?> Count(string name, string valueName, string description, string problem, int min = 0, int max = int.MaxValue) =>
        Value<int?>(name, valueName, description, problem, s =>
            int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max ? v : null);

    /// <summary>A finite number above zero.</summary>
    public static Option<float?> Positive(string name, string valueName, string description, string problem) =>
        Value<float?>(name, valueName, description, problem, s =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0 && float.IsFinite(v) ? v : null);

    /// <summary>A text that is not blank (a file or folder name).</summary>
    public static Option<string?> Text(string name, string valueName, string description, string problem) =>
        Value<string?>(name, valueName, description, problem, s => string.IsNullOrWhiteSpace(s) ? null : s);
}
