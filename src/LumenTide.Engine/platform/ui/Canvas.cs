using LumenTide.Platform.Rendering;

namespace LumenTide.Platform.UI;

/// <summary>
/// The root of an interface: every element below this object is laid out in its canvas units and
/// drawn on top of the scene, in hierarchy order (later siblings over earlier ones, children over
/// their parents). Canvases with a higher <see cref="SortOrder"/> draw over lower ones. A
/// <see cref="CanvasScaler"/> on the same object sets the size of a canvas unit; without one a unit is a pixel.
/// A canvas inside another canvas's branch is laid out as part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasScaler? scaler;

    public int SortOrder { get; set; }

    public CanvasSpace Space { get; set; } = CanvasSpace.Screen;

    /// <summary>Size of one canvas unit in scene units, for a world canvas.</summary>
    public float WorldUnitsPerCanvasUnit { get; set; } = 0.01f;

    public CanvasScaler? Scaler
    {
        get
        {
            if (scaler == null || scaler.IsDestroyed) scaler = SceneObject.Get<CanvasScaler>();
            return scaler;
        }
    }

    /// <summary>Pixels per canvas unit of a screen canvas.</summary>
    public float ScaleFactor => Scaler?.ScaleFactor ?? 1f;

    /// <summary>The screen's size in canvas units (a screen canvas's own size).</summary>
    public Vec2 SizeInUnits
    {
        get
        {
            float s = ScaleFactor;
            return new Vec2(Engine.Screen.Width / s, Engine.Screen.Height / s);
        }
    }

    /// <summary>The canvas above this one, if it sits in another canvas's branch (then it is laid out as part of that one).</summary>
    internal Canvas? GetNestedCanvasParent()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.Get<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    protected override void OnEnabled() => ComponentRegistry<Canvas>.Of(Engine).Add(this);
    protected override void OnDisabled() => ComponentRegistry<Canvas>.Of(Engine).Remove(this);
}
