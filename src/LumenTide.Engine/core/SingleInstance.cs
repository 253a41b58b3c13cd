using LumenTide.Platform;

namespace LumenTide.Core;

/// <summary>
/// The two kinds of single instance. Run-wide managers are found or created on first use and
/// keep their scene object across scene loads; a second one removes its own scene object.
/// Level-bound ones go with their scene, and a registered one from an unloaded scene counts as none.
/// </summary>
public static class SingleInstance
{
    /// <summary>
    /// The registered instance; else the first one found among the loaded scene objects (then
    /// registered); else a new scene object named after the class with a new instance on it,
    /// whose creation hook is expected to register itself. Either way the instance has been
    /// through its creation hook, even while a scene is still being built.
    /// </summary>
    public static T FindOrCreate<T>(ref T? registered) where T : Component, new()
    {
        if (registered is { IsDestroyed: false }) return registered;
        registered = null;
        var engine = Engine.Current;
        var found = engine.FindFirst<T>();
        if (found != null)
        {
            registered = found;
            engine.EnsureCreated(found);
            return registered ?? found;
        }
        var obj = engine.CreateObject(typeof(T).Name);
        var created = obj.Add<T>();
        engine.EnsureCreated(created);
        registered ??= created;
        return registered;
    }

    /// <summary>
    /// Registers <paramref name="self"/> as the run-wide instance and keeps its scene object across
    /// loads. Returns false (after destroying the newcomer's scene object) when another live one is registered.
    /// </summary>
    public static bool RegisterRunWide<T>(ref T? registered, T self) where T : Component
    {
        if (registered is { IsDestroyed: false } && !ReferenceEquals(registered, self))
        {
            self.SceneObject.Destroy();
            return false;
        }
        registered = self;
        self.SceneObject.KeepAcrossSceneLoads();
        return true;
    }

    /// <summary>The registered level-bound instance, or null when its scene has gone.</summary>
    public static T? LevelBound<T>(T? registered) where T : Component =>
        registered is { IsDestroyed: false } ? registered : null;
}
