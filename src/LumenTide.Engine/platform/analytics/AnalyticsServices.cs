namespace LumenTide.Platform.Analytics;

/// <summary>
/// The analytics services the engine reports to. Until a host or a test installs one, events go to
/// a sink that only keeps them in memory, so a bare engine never writes files of its own.
/// </summary>
public sealed class AnalyticsServices
{
    public static AnalyticsServices Of(Engine engine) => engine.GetService(static _ => new AnalyticsServices());

    private AnalyticsServices()
    {
        var memory = new RecordingAnalytics();
        Sdk = memory;
        Publisher = memory;
    }

    public IAnalyticsSdk Sdk { get; set; }
    public IPublisherAnalytics Publisher { get; set; }

    /// <summary>Sends both kinds of event to one sink.</summary>
    public void Use<T>(T sink) where T : IAnalyticsSdk, IPublisherAnalytics
    {
        Sdk = sink;
        Publisher = sink;
    }
}
