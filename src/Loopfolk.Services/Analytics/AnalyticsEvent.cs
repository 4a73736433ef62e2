namespace Loopfolk.Services.Analytics;

/// <summary>An event as the analytics service received it.</summary>
public sealed record AnalyticsEvent(DateTime TimeUtc, string Name, IReadOnlyList<AnalyticsParameter> Parameters);
