namespace LumenTide.Platform.Analytics;

/// <summary>One event as a sink saw it: which service, what happened, for which level, and when (real seconds).</summary>
public readonly record struct AnalyticsEvent(string Source, string Name, string Level, double RealTime);
