namespace Ragfall.Services;

/// <summary>An analytics service that keeps every event in memory; remote values and results are set by hand.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    // Events are kept flat, with room up front, so an event logged during play makes no garbage;
    // the list of arrays a test reads is made when it is read.
    private readonly List<(string Name, int First, int Count)> _kept = new(256);
    private readonly List<AnalyticsParameter> _parameters = new(512);
    private readonly List<(string Name, AnalyticsParameter[] Parameters)> _events = new();
    private readonly Dictionary<string, bool> _remote = new(StringComparer.Ordinal);

    public IReadOnlyList<(string Name, AnalyticsParameter[] Parameters)> Events
    {
        get
        {
            for (int i = _events.Count; i < _kept.Count; i++)
            {
                var (name, first, count) = _kept[i];
                _events.Add((name, _parameters.GetRange(first, count).ToArray()));
            }
            return _events;
        }
    }

    public AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    public RemoteFetchStatus LastFetchStatus { get; set; } = RemoteFetchStatus.Pending;

    /// <summary>Thrown from every event call when set, to play a failing service.</summary>
    public Exception? ThrowOnLog { get; set; }

    public void SetRemote(string key, bool value) => _remote[key] = value;

    public void Clear()
    {
        _kept.Clear();
        _parameters.Clear();
        _events.Clear();
    }

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (ThrowOnLog is not null) throw ThrowOnLog;
        _kept.Add((name, _parameters.Count, parameters.Length));
        _parameters.AddRange(parameters);
    }

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        // Overwrites a status set by hand, so Failure lasts only until the next fetch.
        LastFetchStatus = RemoteFetchStatus.Success;
        return Task.CompletedTask;
    }

    public Task<bool> ActivateAsync() => Task.FromResult(true);

    public bool GetBoolean(string key) => _remote.TryGetValue(key, out var v) && v;

    public bool TryGetBoolean(string key, out bool value) => _remote.TryGetValue(key, out value);
}
