using System.Text.Json;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Platform;

/// <summary>Local analytics: every event is a JSON line in the user's data folder; nothing is sent anywhere.</summary>
public sealed class LocalAnalytics : IAnalyticsService, IDisposable
{
    private readonly JsonLinesFile _file;
    private readonly Func<double> _clock;

    public LocalAnalytics(string path, Func<double> clock)
    {
        _file = new JsonLinesFile(path);
        _clock = clock;
    }

    public void Dispose() => _file.Dispose();

    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters) => _file.Append((t: _clock(), name, parameters), static (w, e) =>
    {
        w.WriteNumber("t", Math.Round(e.t, 3));
        w.WriteString("event", e.name);
        JsonLinesFile.WriteParameters(w, "parameters", e.parameters);
    });
}

/// <summary>Local attribution: events and ad-revenue records as JSON lines.</summary>
public sealed class LocalAttribution : IAttributionService, IDisposable
{
    private readonly JsonLinesFile _file;
    private readonly Func<double> _clock;

    public LocalAttribution(string path, Func<double> clock)
    {
        _file = new JsonLinesFile(path);
        _clock = clock;
        // Ads report their loads here, in play too: the file is open and the line's writer made before the first.
        _file.Open();
    }

    public void Dispose() => _file.Dispose();

    // Made with the sink (a static one would be made at the first line).
    private readonly Action<Utf8JsonWriter, (double t, string name, IReadOnlyDictionary<string, string> values)> _event = static (w, e) =>
    {
        w.WriteNumber("t", Math.Round(e.t, 3));
        w.WriteString("event", e.name);
        JsonLinesFile.WriteMap(w, "values", e.values);
    };

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => _file.Append((t: _clock(), name, values), _event);

    public void LogAdRevenue(AdRevenueRecord record) => _file.Append((t: _clock(), record), static (w, e) =>
    {
        var record = e.record;
        w.WriteNumber("t", Math.Round(e.t, 3));
        w.WriteString("adRevenue", record.MonetizationNetwork);
        w.WriteString("mediationNetwork", record.MediationNetwork);
        w.WriteNumber("revenue", record.Revenue);
        w.WriteString("currency", record.Currency);
        JsonLinesFile.WriteMap(w, "extras", record.Extras);
    });
}

/// <summary>The local second analytics service: ad impressions and clicks as JSON lines.</summary>
public sealed class LocalAdReports : ISecondAnalyticsService, IDisposable
{
    private readonly JsonLinesFile _file;
    private readonly Func<double> _clock;
    private string _appId = "";

    public LocalAdReports(string path, Func<double> clock)
    {
        _file = new JsonLinesFile(path);
        _clock = clock;
    }

    public void Dispose() => _file.Dispose();

    public bool initialized { get; private set; }

    public void PreInitialize(string appId) => _appId = appId ?? "";

    public void Initialize(Action<string> onAttribution, Action<int> onInitialized)
    {
        initialized = true;
        onInitialized(0);
        onAttribution("organic");
    }

    public void ReportAdImpression(AdReport report) => Write("impression", report);

    public void ReportAdClick(AdReport report) => Write("click", report);

    private void Write(string kind, AdReport r) => _file.Append((t: _clock(), kind, appId: _appId, r), static (w, line) =>
    {
        var r = line.r;
        w.WriteNumber("t", Math.Round(line.t, 3));
        w.WriteString("report", line.kind);
        w.WriteString("appId", line.appId);
        w.WriteString("servingNetwork", r.ServingNetwork);
        w.WriteString("mediationPlatform", r.MediationPlatform);
        w.WriteString("adUnitId", r.AdUnitId);
        w.WriteNumber("adType", r.AdType);
        if (r.Ecpm is double e) w.WriteNumber("ecpm", e);
        if (r.Currency != null) w.WriteString("currency", r.Currency);
        if (r.Rendered is bool b) w.WriteBoolean("rendered", b);
        JsonLinesFile.WriteParameters(w, "customProperties", r.CustomProperties);
    });
}

/// <summary>What tracking reaches, per world: the local sinks, or nothing at all when tracking is switched off.</summary>
public sealed class TrackingServices : WorldSystem
{
    public const string FolderName = "analytics";
    public const string AnalyticsFile = "events.jsonl";
    public const string AttributionFile = "attribution.jsonl";
    public const string AdReportsFile = "ad-reports.jsonl";

    private bool _configured;
    private IAnalyticsService? _analytics;
    private IAttributionService? _attribution;
    private ISecondAnalyticsService? _adReports;

    public static TrackingServices Current => World.Current.GetSystem<TrackingServices>();

    /// <summary>Tracking is on; with it off nothing is recorded and no file is written.</summary>
    public bool enabled { get; private set; }

    /// <summary>Null while tracking is off.</summary>
    public IAnalyticsService? analytics { get { EnsureConfigured(); return _analytics; } }
    public IAttributionService? attribution { get { EnsureConfigured(); return _attribution; } }
    public ISecondAnalyticsService? adReports { get { EnsureConfigured(); return _adReports; } }

    public string folder => Path.Combine(world.dataPath, FolderName);

    /// <summary>Switches tracking on (the local sinks in the data folder) or off (nothing).</summary>
    public void Configure(bool on)
    {
        CloseSinks();
        _configured = true;
        enabled = on;
        if (!on)
        {
            _analytics = null;
            _attribution = null;
            _adReports = null;
            return;
        }
        Func<double> clock = () => world.clock.unscaledTime;
        _analytics = new LocalAnalytics(Path.Combine(folder, AnalyticsFile), clock);
        _attribution = new LocalAttribution(Path.Combine(folder, AttributionFile), clock);
        _adReports = new LocalAdReports(Path.Combine(folder, AdReportsFile), clock);
    }

    /// <summary>Puts other services in place (a real client library, or a test's recorder).</summary>
    public void Use(IAnalyticsService? analyticsService, IAttributionService? attributionService, ISecondAnalyticsService? adReportsService)
    {
        CloseSinks();
        _configured = true;
        enabled = analyticsService != null || attributionService != null || adReportsService != null;
        _analytics = analyticsService;
        _attribution = attributionService;
        _adReports = adReportsService;
    }

    protected override void ApplicationQuit() => CloseSinks();

    // The local sinks keep their files open between lines.
    private void CloseSinks()
    {
        (_analytics as LocalAnalytics)?.Dispose();
        (_attribution as LocalAttribution)?.Dispose();
        (_adReports as LocalAdReports)?.Dispose();
    }

    // Until someone configures it, tracking follows the build's settings and the player's override.
    private void EnsureConfigured()
    {
        if (_configured) return;
        Configure(world.GetSystem<AdsSettings>().trackingEnabled);
    }
}
