namespace LumenTide.Platform.Animation;

/// <summary>An animation of a character's parts: one <see cref="PoseTrack"/> per animated part, <see cref="Length"/> seconds long.</summary>
public sealed class PoseClip
{
    public PoseClip(string name, float length)
    {
        Name = name;
        if (!(length > 0f))
        {
            Log.Warning($"The pose clip {name} has the length {length}; it needs a positive length, so it lasts 1 s.");
            length = 1f;
        }
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
    public List<PoseTrack> Tracks { get; } = new();

    /// <summary>The track of a part, added if the clip has none yet.</summary>
    public PoseTrack Track(string path)
    {
        foreach (var t in Tracks)
            if (t.Path == path) return t;
        var track = new PoseTrack(path);
        Tracks.Add(track);
        return track;
    }

    public override string ToString() => Name;
}
