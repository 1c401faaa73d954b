using System.Text;
using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The desktop analytics service: events go to the local event file and the log; remote values
/// come from a JSON file, fetched after the configured delay or failing when told to.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string Source = "analytics";

    private readonly AnalyticsSettings _settings;
    private readonly EventFile? _events;
    private readonly Log _log;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private Dictionary<string, JsonElement> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, JsonElement> _active = new(StringComparer.Ordinal);
    private RemoteFetchStatus _lastFetchStatus = RemoteFetchStatus.Pending;

    /// <param name="events">where events are kept; null keeps them in the log only (a run with no data folder)</param>
    public LocalAnalytics(AnalyticsSettings settings, EventFile? events, Log log, TimeProvider? time = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _events = events;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _time = time ?? TimeProvider.System;
    }

    public RemoteFetchStatus LastFetchStatus
    {
        get { lock (_gate) return _lastFetchStatus; }
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters ??= [];
        var line = new StringBuilder("analytics event ").Append(name);
        foreach (var p in parameters) line.Append(' ').Append(p);
        _log.Info(line.ToString());
        _events?.Append(Source, name, parameters);
    }

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(_settings.DependencyCheckFails ? AnalyticsDependencyStatus.UnavailableOther : AnalyticsDependencyStatus.Available);

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate) _lastFetchStatus = RemoteFetchStatus.Pending;
        if (_settings.FetchDelaySeconds > 0)
            await Task.Delay(TimeSpan.FromSeconds(_settings.FetchDelaySeconds), _time).ConfigureAwait(false);

        if (_settings.FetchFails)
        {
            Finish(RemoteFetchStatus.Failure, null);
            throw new IOException("remote configuration fetch failed (set to fail)");
        }
        Dictionary<string, JsonElement> values;
        try
        {
            values = ReadValues(_settings.RemoteConfigPath);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidDataException)
        {
            _log.Warning($"remote configuration {_settings.RemoteConfigPath}: {e.Message}");
            Finish(RemoteFetchStatus.Failure, null);
            throw;
        }
        Finish(RemoteFetchStatus.Success, values);
    }

    private void Finish(RemoteFetchStatus status, Dictionary<string, JsonElement>? values)
    {
        lock (_gate)
        {
            _lastFetchStatus = status;
            if (values is not null) _fetched = values;
        }
    }

    private static Dictionary<string, JsonElement> ReadValues(string? path)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(path)) return values;
        // A FIFO, a device or a huge file here must fail the fetch, not hang it or fill memory.
        using var doc = StrictJson.ParseFile(path);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the remote configuration must be a JSON object of key: value");
        foreach (var prop in doc.RootElement.EnumerateObject()) values[prop.Name] = prop.Value.Clone();
        return values;
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            bool changed = !SameValues(_active, _fetched);
            _active = new Dictionary<string, JsonElement>(_fetched, StringComparer.Ordinal);
            return Task.FromResult(changed);
        }
    }

    private static bool SameValues(Dictionary<string, JsonElement> a, Dictionary<string, JsonElement> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || v.GetRawText() != w.GetRawText()) return false;
        return true;
    }

    public bool GetBoolean(string key)
    {
        JsonElement v;
        lock (_gate)
            if (!_active.TryGetValue(key, out v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.Number => v.TryGetDouble(out var d) && d == 1,
            JsonValueKind.String => v.GetString() is { } s && (s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1"),
            _ => false,
        };
    }
}
