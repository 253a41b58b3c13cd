using System.Collections.Concurrent;
using System.Reflection;

namespace LumenTide.Platform;

/// <summary>The per-frame hooks a component type fills in.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    PhysicsStep = 4,
    AfterFrame = 8,
}

/// <summary>
/// Which per-frame hooks each component type overrides, looked up once per type. The frame loop
/// visits only the components that have a hook, so scenery, colliders and renderers cost it nothing.
/// </summary>
internal static class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> byType = new();

    public static FrameHooks Of(Type type) => byType.GetOrAdd(type, static t => Find(t));

    private static FrameHooks Find(Type type)
    {
        var hooks = FrameHooks.None;
        if (Overrides(type, "OnFirstFrame")) hooks |= FrameHooks.FirstFrame;
        if (Overrides(type, "OnFrame")) hooks |= FrameHooks.Frame;
        if (Overrides(type, "OnPhysicsStep")) hooks |= FrameHooks.PhysicsStep;
        if (Overrides(type, "OnAfterFrame")) hooks |= FrameHooks.AfterFrame;
        return hooks;
    }

    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
