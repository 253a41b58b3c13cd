namespace LumenTide.Platform.Rendering;

/// <summary>
/// The enabled components of one kind in one engine, in the order they were enabled. Components
/// that the host visits every frame (renderers, particle effects, canvases, sound sources) add
/// themselves when enabled and leave when disabled, so the host never searches the scene.
/// </summary>
public sealed class ComponentRegistry<T> where T : Component
{
    private readonly List<T> items = new();

    public IReadOnlyList<T> Items => items;
    public int Count => items.Count;

    public static ComponentRegistry<T> Of(Engine engine) => engine.GetService(static _ => new ComponentRegistry<T>());

    public void Add(T item)
    {
        if (!items.Contains(item)) items.Add(item);
    }

    public void Remove(T item) => items.Remove(item);
}
