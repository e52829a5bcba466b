using System.Text.Json;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Platform;

/// <summary>
/// The shipped remote settings: a JSON object of booleans by key, read from
/// <c>content/data/remote-config.json</c>, with a file of the same name in the user's data folder
/// overriding it key by key. A missing or broken file is a failed fetch with a warning that names it;
/// a broken override is skipped with a warning and the shipped values still apply.
/// </summary>
public sealed class JsonRemoteConfig : IRemoteConfigService
{
    public const string FileName = "remote-config.json";

    private readonly string? _shippedPath;
    private readonly string? _overridePath;
    private readonly Func<DateTime> _now;
    private Dictionary<string, bool> _defaults = new();
    private Dictionary<string, bool>? _fetched;
    private Dictionary<string, bool> _active = new();

    public JsonRemoteConfig(string? shippedPath, string? overridePath, Func<DateTime> now)
    {
        _shippedPath = shippedPath;
        _overridePath = overridePath;
        _now = now;
    }

    /// <summary>The shipped file beside the game and the override in the world's data folder.</summary>
    public static JsonRemoteConfig ForWorld(World world)
    {
        string? shipped = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "data", FileName);
            if (File.Exists(candidate))
            {
                shipped = candidate;
                break;
            }
        }
        return new JsonRemoteConfig(shipped, Path.Combine(world.dataPath, FileName), () => DeviceClock.current.UtcNow);
    }

    public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Pending;

    public DateTime? ThrottledEndTime => null;

    public DateTime FetchTime { get; private set; }

    public void CheckDependencies(Action<RemoteDependencyStatus> done) => done(RemoteDependencyStatus.Available);

    public void SetDefaults(IReadOnlyDictionary<string, bool> defaults) => _defaults = new Dictionary<string, bool>(defaults);

    public void Fetch(TimeSpan cacheExpiration, Action<RemoteFetchOutcome> done)
    {
        var values = new Dictionary<string, bool>();
        bool any = false;
        if (_shippedPath == null || !File.Exists(_shippedPath))
            Log.Warning($"Remote settings: '{FileName}' was not found beside the game; the switches keep their scene values.");
        else any = Read(_shippedPath, FileName, values);

        if (_overridePath != null && File.Exists(_overridePath))
        {
            var over = new Dictionary<string, bool>();
            if (Read(_overridePath, _overridePath, over))
            {
                foreach (var (k, v) in over) values[k] = v;
                any = true;
            }
        }
        if (!any)
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            done(RemoteFetchOutcome.Faulted);
            return;
        }
        _fetched = values;
        FetchTime = _now();
        LastFetchStatus = RemoteFetchStatus.Success;
        done(RemoteFetchOutcome.Completed);
    }

    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // One file's booleans; false (with a warning) when the file cannot be used at all.
    private static bool Read(string path, string shownName, Dictionary<string, bool> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), s_options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Remote settings: '{shownName}' does not hold an object of switches; it is ignored.");
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) into[p.Name] = p.Value.GetBoolean();
                else Log.Warning($"Remote settings: '{shownName}': '{p.Name}' is not true or false; it is ignored.");
            }
            return true;
        }
        catch (JsonException e)
        {
            Log.Warning($"Remote settings: '{shownName}' is not valid JSON (line {(e.LineNumber ?? 0) + 1}); it is ignored.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote settings: '{shownName}' cannot be read ({e.Message}); it is ignored.");
            return false;
        }
    }

    public void Activate(Action done)
    {
        if (_fetched != null)
        {
            _active = _fetched;
            _fetched = null;
        }
        done();
    }

    public bool GetBool(string key)
        => _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) && d;
}
