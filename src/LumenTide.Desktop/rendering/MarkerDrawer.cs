/*
 * Draws each marker shape at once through raylib in the colour last set, mirroring positions in Z,
 * so calls belong inside raylib's 3D mode.
 */
using LumenTide.Platform;
using Raylib_cs;
using PColor = LumenTide.Platform.Color;

namespace LumenTide.Desktop;

/// <summary>The debug view's marker canvas: the components' editor markers drawn as lines and spheres over the scene.</summary>
internal sealed class MarkerDrawer : IMarkerCanvas
{
    private Raylib_cs.Color color = Raylib_cs.Color.White;
    /// <summary>
    /// Kept beside the byte-channel copy so the getter returns the exact value set, without
    /// rounding.
    /// </summary>
    private PColor current = PColor.White;

    public PColor Color
    {
        get => current;
        set
        {
            current = value;
            color = ColorConvert.ToRaylib(value);
        }
    }

    public void DrawLine(Vec3 from, Vec3 to) => Raylib.DrawLine3D(Mirror.Point(from), Mirror.Point(to), color);
    public void DrawSphere(Vec3 center, float radius) => Raylib.DrawSphereEx(Mirror.Point(center), radius, 8, 8, color);
    public void DrawWireSphere(Vec3 center, float radius) => Raylib.DrawSphereWires(Mirror.Point(center), radius, 8, 8, color);
    /// <summary>
    /// Only the centre is mirrored: a box is symmetric about it, so its size stays positive.
    /// </summary>
    public void DrawWireCube(Vec3 center, Vec3 size) => Raylib.DrawCubeWiresV(Mirror.Point(center), size, color);
}
