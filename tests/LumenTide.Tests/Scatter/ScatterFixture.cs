using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Race;
using LumenTide.Scatter;

namespace LumenTide.Tests.Scatter;

/// <summary>Small scatters on a flat ground, and whole levels built from their files.</summary>
public sealed class ScatterFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public LumenTide.Platform.Engine Engine => Host.Engine;

    /// <summary>A flat ground 400 × 400 with its top at y = 0.</summary>
    public SceneObject Ground()
    {
        var ground = Engine.CreateObject("Ground");
        ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>(c => c.Size = new Vec3(400f, 1f, 400f));
        return ground;
    }

    /// <summary>A template with a mesh and a material (none when null).</summary>
    public SceneObject Template(string name, Material? material, bool withMesh = true)
    {
        var t = Engine.CreateObject(name);
        t.SetActive(false);
        if (withMesh) t.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Box(Vec3.One));
        if (material != null) t.Add<MeshRenderer>(r => r.SharedMaterial = material);
        return t;
    }

    /// <summary>A scatter on a quad of half extents <paramref name="half"/> at height 10, with its stack.</summary>
    public ObjectScatter Scatter(float half, IEnumerable<SceneObject> templates, params Func<SceneObject, ObjectScatterModifier>[] stack)
    {
        var obj = Engine.CreateObject("Scatter");
        obj.Transform.Position = new Vec3(0f, 10f, 0f);
        var shape = obj.Add<ObjectScatterQuad>(q => q.size = new Vec2(half, half));
        var modifiers = stack.Select(m => m(obj)).ToList();
        return obj.Add<ObjectScatter>(s =>
        {
            s.Path = shape;
            s.modifiers = modifiers;
            s.items = templates.Select(t => new ObjectScatter.ItemScatter { gameObject = t }).ToList();
        });
    }

    /// <summary>
    /// Builds the level in <paramref name="file"/> as its scene; null when the file was refused. With
    /// <paramref name="afresh"/> the scenery is placed as the level loads, whether or not a placement is kept beside the file.
    /// </summary>
    public LevelScene? Level(string file, bool afresh = false)
    {
        if (afresh) Engine.GetService(static _ => new LevelScatters.PlaceAfresh());
        var scene = new LevelScene(file);
        Engine.Scenes.Add("empty", e => e.CreateObject("empty"));
        Engine.Scenes.Add(new SceneDefinition("level", scene.Build, scene.Prepare));
        Engine.Scenes.Load(0);
        Engine.Scenes.Load(1);
        return Engine.Scenes.ActiveIndex == 1 ? scene : null;
    }

    public static IEnumerable<string> ShippedLevels() =>
        Directory.GetFiles(LevelFileLoader.LevelFolder, "*.json", SearchOption.AllDirectories).OrderBy(f => f);

    public void Dispose() => Host.Dispose();
}
