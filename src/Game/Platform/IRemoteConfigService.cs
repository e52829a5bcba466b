namespace Sinkhole.Game.Platform;

public enum RemoteDependencyStatus
{
    Available,
    Unavailable,
}

/// <summary>How a fetch call ended.</summary>
public enum RemoteFetchOutcome
{
    Completed,
    Canceled,
    Faulted,
}

/// <summary>The state of the last fetch.</summary>
public enum RemoteFetchStatus
{
    Success,
    Pending,
    Failure,
}

/// <summary>A remote-configuration service with boolean values by key, in the order a real one works: check, defaults, fetch, activate, read.</summary>
public interface IRemoteConfigService
{
    void CheckDependencies(Action<RemoteDependencyStatus> done);

    void SetDefaults(IReadOnlyDictionary<string, bool> defaults);

    void Fetch(TimeSpan cacheExpiration, Action<RemoteFetchOutcome> done);

    RemoteFetchStatus LastFetchStatus { get; }

    /// <summary>Set when the last fetch failed because fetches are throttled.</summary>
    DateTime? ThrottledEndTime { get; }

    /// <summary>When the fetched values were fetched.</summary>
    DateTime FetchTime { get; }

    void Activate(Action done);

    /// <summary>The activated value of <paramref name="key"/>; a key the configuration lacks (and no default names) reads false.</summary>
    bool GetBool(string key);
}
