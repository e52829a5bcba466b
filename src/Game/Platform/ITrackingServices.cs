namespace Sinkhole.Game.Platform;

/// <summary>An event parameter: a name and a string or number value, kept in the order given.</summary>
public readonly record struct EventParameter(string Name, string? Text, double? Number)
{
    public static EventParameter Of(string name, string? text) => new(name, text ?? "", null);
    public static EventParameter Of(string name, double number) => new(name, null, number);
}

/// <summary>The analytics service: named events with parameters.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyList<EventParameter> parameters);
}

/// <summary>One ad-revenue record for the attribution service, in US dollars.</summary>
public sealed record AdRevenueRecord(string MonetizationNetwork, string MediationNetwork, double Revenue, string Currency, IReadOnlyDictionary<string, string> Extras);

/// <summary>The attribution service: named events with a string map, and ad-revenue records.</summary>
public interface IAttributionService
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    void LogAdRevenue(AdRevenueRecord record);
}

/// <summary>One ad impression or click as the second analytics service records it.</summary>
public sealed record AdReport(
    string ServingNetwork,
    string MediationPlatform,
    string AdUnitId,
    int AdType,
    double? Ecpm,
    string? Currency,
    bool? Rendered,
    IReadOnlyList<EventParameter> CustomProperties);

/// <summary>The second analytics service: ad impressions and clicks with their revenue.</summary>
public interface ISecondAnalyticsService
{
    void PreInitialize(string appId);

    /// <summary>Starts the service; the callbacks only report what it hands back.</summary>
    void Initialize(Action<string> onAttribution, Action<int> onInitialized);

    void ReportAdImpression(AdReport report);

    void ReportAdClick(AdReport report);
}
