using System.Text.Json.Nodes;

namespace LumenTide.Scatter.Editor;

/// <summary>
/// Carries an edit into a level file as its author wrote it. Three versions of the level take
/// part: the file as written, the same file as the game reads it (every left-out setting filled in
/// with its default) and the edited level. Only where the edited level differs from the file as
/// read does the written file change, so a moved anchor changes that anchor's lines and the rest
/// keeps its order and its left-out settings.
/// </summary>
public static class EditMerge
{
    /// <summary>The file as written, with what the edit changed from the file as read carried into it.</summary>
    public static JsonNode? Apply(JsonNode? written, JsonNode? asRead, JsonNode? edited) => Apply(written, asRead, edited, out _);

    /// <summary>
    /// As <see cref="Apply(JsonNode?, JsonNode?, JsonNode?)"/>, where <paramref name="asRead"/> may be an
    /// older reading of the file (the file was changed by hand since): <paramref name="conflict"/> then
    /// names the first list that gained or lost entries in the file while the edit changed it too,
    /// which the edit's list would replace whole; null when there is none.
    /// </summary>
    public static JsonNode? Apply(JsonNode? written, JsonNode? asRead, JsonNode? edited, out string? conflict)
    {
        string? found = null;
        var merged = Merge(written, asRead, edited, "", ref found);
        conflict = found;
        return merged;
    }

    private static JsonNode? Merge(JsonNode? written, JsonNode? asRead, JsonNode? edited, string field, ref string? conflict)
    {
        if (JsonNode.DeepEquals(asRead, edited)) return written?.DeepClone();
        if (written is JsonObject file && asRead is JsonObject read && edited is JsonObject edit) return Merge(file, read, edit, field, ref conflict);
        if (written is JsonArray fileList && asRead is JsonArray readList && edited is JsonArray editList)
        {
            if (fileList.Count == readList.Count && readList.Count == editList.Count)
            {
                var list = new JsonArray();
                for (int i = 0; i < editList.Count; i++) list.Add(Merge(fileList[i], readList[i], editList[i], $"{field}[{i}]", ref conflict));
                return list;
            }
            if (fileList.Count != readList.Count) conflict ??= field;
        }
        // A value the edit changed, or a list that gained or lost entries: as the edit has it.
        return edited?.DeepClone();
    }

    private static JsonObject Merge(JsonObject file, JsonObject read, JsonObject edit, string field, ref string? conflict)
    {
        var merged = new JsonObject();
        // The file's own settings, in its order.
        foreach (var (name, value) in file)
        {
            if (edit.TryGetPropertyValue(name, out var edited))
                merged[name] = read.TryGetPropertyValue(name, out var asRead) ? Merge(value, asRead, edited, Member(field, name), ref conflict) : edited?.DeepClone();
            else if (!read.ContainsKey(name))
                merged[name] = value?.DeepClone(); // nothing the game reads a value from: kept as it is
        }
        // Settings the file leaves out: written only where the edit changed them from their default.
        foreach (var (name, edited) in edit)
        {
            if (file.ContainsKey(name)) continue;
            if (read.TryGetPropertyValue(name, out var asRead) && JsonNode.DeepEquals(asRead, edited)) continue;
            merged[name] = edited?.DeepClone();
        }
        return merged;
    }

    private static string Member(string field, string name) => field.Length == 0 ? name : $"{field}.{name}";
}
