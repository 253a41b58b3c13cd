using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.Analytics;

/// <summary>
/// The run-wide analytics manager. The race state, the screens and the level loader obtain it so
/// that it exists; the level events it reports are added with the analytics work.
/// </summary>
public sealed class AnalyticsManager : Component
{
    private static AnalyticsManager? instance;

    static AnalyticsManager() => RunState.Register(() => instance = null);

    public static AnalyticsManager Instance => SingleInstance.FindOrCreate(ref instance);

    protected override void OnCreated() => SingleInstance.RegisterRunWide(ref instance, this);
}
