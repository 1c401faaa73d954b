namespace Ragfall.Services;

/// <summary>
/// The analytics service with its remote configuration. Tasks complete off the main thread;
/// callers post their continuations to the main-thread dispatcher.
/// </summary>
public interface IAnalytics
{
    /// <summary>Records one event with its named parameters; a service that keeps them copies them, so a caller passes them without an array.</summary>
    void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters);

    /// <summary>Checks (and where it can, fixes) what the service needs before it may be used.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Fetches the remote values; a zero expiry always asks again instead of using the cache.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    RemoteFetchStatus LastFetchStatus { get; }

    /// <summary>Makes the last fetched values the active ones; true when anything changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>An active remote value read as a boolean; false when the key has no value.</summary>
    bool GetBoolean(string key);

    /// <summary>
    /// An active remote value read as a boolean; false when the configuration has no value for the
    /// key, so a caller can tell "off" from "not said". A service that cannot tell says every key is there.
    /// </summary>
    bool TryGetBoolean(string key, out bool value)
    {
        value = GetBoolean(key);
        return true;
    }
}
