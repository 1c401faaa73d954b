using System.Text;
using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The desktop analytics service: events go to the local event file and the log; remote values
/// come from a JSON file, fetched after the configured delay or failing when told to. The delay
/// is played on the <see cref="ServiceClock"/>, so a fetch ends inside the clock's advance, on the
/// main thread, and a paused or test clock holds it.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string Source = "analytics";

    private readonly AnalyticsSettings _settings;
    private readonly EventFile? _events;
    private readonly Log _log;
    private readonly ServiceClock _clock;
    private readonly object _gate = new();
    private Dictionary<string, JsonElement> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, JsonElement> _active = new(StringComparer.Ordinal);
    private RemoteFetchStatus _lastFetchStatus = RemoteFetchStatus.Pending;

    /// <param name="events">where events are kept; null keeps them in the log only (a run with no data folder)</param>
    public LocalAnalytics(AnalyticsSettings settings, ServiceClock clock, EventFile? events, Log log)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        if (double.IsNaN(settings.FetchDelaySeconds) || settings.FetchDelaySeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(settings), settings.FetchDelaySeconds, "a fetch takes 0 seconds or more");
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _events = events;
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The timeline a fetch waits on; the game advances it once a frame.</summary>
    public ServiceClock Clock => _clock;

    public RemoteFetchStatus LastFetchStatus
    {
        get { lock (_gate) return _lastFetchStatus; }
    }

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_log.Writes(LogLevel.Info))
        {
            var line = new StringBuilder("analytics event ").Append(name);
            foreach (var p in parameters) line.Append(' ').Append(p);
            _log.Info(line.ToString());
        }
        _events?.TryAppend(Source, name, parameters, _log);
    }

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(_settings.DependencyCheckFails ? AnalyticsDependencyStatus.UnavailableOther : AnalyticsDependencyStatus.Available);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate) _lastFetchStatus = RemoteFetchStatus.Pending;
        // Continuations leave the clock's advance: the caller posts its own back to the main thread.
        var fetch = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _clock.Schedule(_settings.FetchDelaySeconds, () =>
        {
            if (Fetch() is { } error) fetch.SetException(error);
            else fetch.SetResult();
        });
        return fetch.Task;
    }

    private Exception? Fetch()
    {
        if (_settings.FetchFails)
        {
            _log.Warning("remote configuration: the fetch failed (the settings make it fail)");
            Finish(RemoteFetchStatus.Failure, null);
            return new IOException("remote configuration fetch failed (set to fail)");
        }
        Dictionary<string, JsonElement> values;
        try
        {
            values = ReadValues(_settings.RemoteConfigPath);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidDataException)
        {
            // The reader's messages name the file already, quoted; a bare .NET message gets the name here.
            string why = e is TextFileException or FileNotFoundException or JsonException or InvalidDataException ? e.Message : $"{Log.Quote(_settings.RemoteConfigPath)}: {Log.Escape(e.Message, 300)}";
            _log.Warning($"remote configuration: {why}");
            Finish(RemoteFetchStatus.Failure, null);
            return e;
        }
        Finish(RemoteFetchStatus.Success, values);
        _log.Debug($"remote configuration: fetched {values.Count} value(s){(_settings.RemoteConfigPath is { } path ? " from " + Log.Quote(path) : "")}");
        return null;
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
            throw new InvalidDataException($"{Log.Quote(path)} must hold a JSON object of key: value");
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

    public bool GetBoolean(string key) => TryGetBoolean(key, out bool value) && value;

    public bool TryGetBoolean(string key, out bool value)
    {
        JsonElement v;
        lock (_gate)
        {
            if (!_active.TryGetValue(key, out v))
            {
                value = false;
                return false;
            }
        }
        value = v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.Number => v.TryGetDouble(out var d) && d == 1,
            JsonValueKind.String => v.GetString() is { } s && (s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1"),
            _ => false,
        };
        return true;
    }
}
