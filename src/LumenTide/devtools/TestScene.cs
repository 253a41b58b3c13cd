/*
 * Builds a fixed scene from code alone: a camera, a ground slab, two pillars and one box that also
 * gets a mover, all boxes going through one helper.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.DevTools;

/// <summary>A small scene of boxes under a camera: proof that the loop runs and draws.</summary>
public static class TestScene
{
    public static void Build(Engine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Add<RenderCamera>(c => c.FieldOfView = 60f);
        // Position comes before the aim, because the look direction is worked out from where the
        // camera stands.
        cam.Transform.Position = new Vec3(0f, 6f, -12f);
        cam.Transform.LookAtPoint(new Vec3(0f, 1f, 0f));

        // With boxes centred on their position, y = −0.5 at height 1 puts the ground's top at 0,
        // where the pillars (y = 2, height 4) stand.
        AddBox(engine, "Ground", new Vec3(0, -0.5f, 0), new Vec3(30, 1, 30), new Color(0.25f, 0.55f, 0.8f));
        var cube = AddBox(engine, "Spinner", new Vec3(0, 1.5f, 0), new Vec3(2, 2, 2), new Color(1f, 0.55f, 0.1f));
        cube.Add<SimpleMover>(m => { m.bobHeight = 0.5f; m.bobSpeed = 0.5f; });
        AddBox(engine, "Left pillar", new Vec3(-5, 2, 4), new Vec3(1, 4, 1), new Color(0.9f, 0.9f, 0.85f));
        AddBox(engine, "Right pillar", new Vec3(5, 2, 4), new Vec3(1, 4, 1), new Color(0.9f, 0.9f, 0.85f));
    }

    /// <summary>
    /// Size goes into the mesh, not the transform's scale; the object is returned so callers can
    /// add components.
    /// </summary>
    private static SceneObject AddBox(Engine engine, string name, Vec3 position, Vec3 size, Color color)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Box(size));
        obj.Add<MeshRenderer>(r => r.SharedMaterial = new Material(name, color));
        return obj;
    }
}
