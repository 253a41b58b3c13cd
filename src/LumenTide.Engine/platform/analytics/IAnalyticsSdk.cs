namespace LumenTide.Platform.Analytics;

/// <summary>The analytics service: set up once, then told of progression events by name.</summary>
public interface IAnalyticsSdk
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string progression);
}
