using System.Text.RegularExpressions;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The desktop's push-topic service: keeps the topics this device belongs to, logs every call and
/// records it in the event file under the source "topics" (name "subscribe" or "unsubscribe", the
/// topic and the result). Calls report after a short delay, through the <see cref="ServiceClock"/>.
/// Topic names follow the usual rule: 1 to 900 letters, digits and <c>-_.~%</c>.
/// </summary>
public sealed partial class LocalTopics
{
    public const string Source = "topics";

    private readonly TopicsSettings _settings;
    private readonly ServiceClock _clock;
    private readonly EventFile? _events;
    private readonly Log _log;
    private readonly SortedSet<string> _subscribed = new(StringComparer.Ordinal);

    public LocalTopics(TopicsSettings settings, ServiceClock clock, EventFile? events, Log log)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        if (double.IsNaN(settings.CallSeconds) || settings.CallSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(settings), settings.CallSeconds, "a call takes 0 seconds or more");
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _events = events;
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The timeline this stand-in reports on; the game advances it once a frame.</summary>
    public ServiceClock Clock => _clock;

    /// <summary>The topics joined in this run, in name order.</summary>
    public IReadOnlyCollection<string> Subscribed => _subscribed;

    public static bool IsValidTopic(string? topic) => topic is not null && TopicPattern().IsMatch(topic);

    [GeneratedRegex("^[A-Za-z0-9_.~%-]{1,900}$", RegexOptions.CultureInvariant)]
    private static partial Regex TopicPattern();

    public void Subscribe(string topic, Action<TopicResult>? done = null) => Call("subscribe", topic, done, t => _subscribed.Add(t));

    public void Unsubscribe(string topic, Action<TopicResult>? done = null) => Call("unsubscribe", topic, done, t => _subscribed.Remove(t));

    private void Call(string operation, string topic, Action<TopicResult>? done, Action<string> apply)
    {
        _clock.Schedule(_settings.CallSeconds, () =>
        {
            var result = !IsValidTopic(topic) ? TopicResult.Failed($"{Log.Name(topic)} is not a topic name")
                : _settings.Fail ? TopicResult.Failed("the topic service is unreachable (the settings make it fail)")
                : TopicResult.Ok;
            if (result.Complete)
            {
                apply(topic);
                _log.Info($"topics: {operation} {topic}");
            }
            else _log.Warning($"topics: {operation} failed: {result.Error}");
            Record(operation, topic, result);
            if (done is null) return;
            try { done(result); }
            catch (Exception e) { _log.Exception(e, $"topics: the {operation} callback failed"); }
        });
    }

    private void Record(string operation, string topic, TopicResult result) =>
        _events?.TryAppend(Source, operation, [
            AnalyticsParameter.String("topic", topic ?? ""),
            AnalyticsParameter.String("result", result.Complete ? "ok" : result.Error!),
        ], _log);
}
