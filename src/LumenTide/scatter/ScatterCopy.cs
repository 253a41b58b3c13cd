namespace LumenTide.Scatter;

/// <summary>
/// A copy of a template kept as a record instead of a scene object, as a race keeps its baked
/// scenery: which template, whether it stands (a copy inside an exclusion shape does not), and its
/// placement under the scatter's items root. The figures are worked out with the same arithmetic
/// the scene's transforms use, so a record places exactly what the copy made while editing does.
/// </summary>
public struct ScatterCopy
{
    /// <summary>The template's place in the scatter's list.</summary>
    public int template;
    public bool shown;
    public Vec3 localPosition;
    public Quat localRotation;
    public Vec3 localScale;
    /// <summary>The world position and rotation, as the copy's transform reads them.</summary>
    public Vec3 position;
    public Quat rotation;
}
