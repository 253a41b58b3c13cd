namespace LumenTide.Platform;

/// <summary>Where components draw their editor markers: lines and spheres for a debug view.</summary>
public interface IMarkerCanvas
{
    Color Color { get; set; }
    void DrawLine(Vec3 from, Vec3 to);
    void DrawSphere(Vec3 center, float radius);
    void DrawWireSphere(Vec3 center, float radius);
    void DrawWireCube(Vec3 center, Vec3 size);
}

/// <summary>A marker canvas that records what was drawn: tests and headless runs use it.</summary>
public sealed class RecordingMarkerCanvas : IMarkerCanvas
{
    public readonly record struct Marker(string Kind, Vec3 A, Vec3 B, float Radius, Color Color);

    public Color Color { get; set; } = Color.White;
    public List<Marker> Markers { get; } = new();

    public void DrawLine(Vec3 from, Vec3 to) => Markers.Add(new Marker("line", from, to, 0f, Color));
    public void DrawSphere(Vec3 center, float radius) => Markers.Add(new Marker("sphere", center, center, radius, Color));
    public void DrawWireSphere(Vec3 center, float radius) => Markers.Add(new Marker("wiresphere", center, center, radius, Color));
    public void DrawWireCube(Vec3 center, Vec3 size) => Markers.Add(new Marker("wirecube", center, size, 0f, Color));
}
