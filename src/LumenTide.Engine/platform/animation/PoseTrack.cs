using LumenTide.Core;

namespace LumenTide.Platform.Animation;

/// <summary>
/// The keyed local pose of one part of a character over a clip. <see cref="Path"/> names the
/// part below the animated object: a child's name (found at any depth) or a '/'-separated path
/// of direct children. A track without position keys leaves the position alone, likewise rotations.
/// Between keys the pose moves in straight lines (positions) and arcs (rotations).
/// </summary>
public sealed class PoseTrack
{
    public PoseTrack(string path) => Path = path;

    public string Path { get; }
    public List<PositionKey> PositionKeys { get; } = new();
    public List<RotationKey> RotationKeys { get; } = new();

    /// <summary>Adds a position key; keys may come in any order.</summary>
    public PoseTrack At(float time, Vec3 position)
    {
        PositionKeys.Add(new PositionKey(time, position));
        PositionKeys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Adds a rotation key given as Euler angles in degrees.</summary>
    public PoseTrack Turn(float time, Vec3 eulerDegrees) => Turn(time, Rotations.Euler(eulerDegrees));

    public PoseTrack Turn(float time, Quat rotation)
    {
        RotationKeys.Add(new RotationKey(time, Quat.Normalize(rotation)));
        RotationKeys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    internal bool TrySamplePosition(float time, out Vec3 position) => TrySample(PositionKeys, time, out position);

    internal bool TrySampleRotation(float time, out Quat rotation)
    {
        if (TrySample(RotationKeys, time, out rotation)) return true;
        rotation = Quat.Identity;
        return false;
    }

    /// <summary>The value at <paramref name="time"/>: held before the first key and after the last.</summary>
    private static bool TrySample<TKey, TValue>(List<TKey> keys, float time, out TValue value)
        where TKey : IPoseKey<TKey, TValue>
    {
        if (keys.Count == 0)
        {
            value = default!;
            return false;
        }
        if (time <= keys[0].Time) { value = keys[0].Value; return true; }
        for (int i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                value = TKey.Blend(a.Value, b.Value, span > 0f ? (time - a.Time) / span : 1f);
                return true;
            }
        }
        value = keys[^1].Value;
        return true;
    }
}
