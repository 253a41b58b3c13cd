using LumenTide.Platform;

namespace LumenTide.Track;

/// <summary>One entry of a level's pool list: a template and how many copies of it to make.</summary>
public record struct PrefabPoolSettings(Template prefab, int poolSize);
