using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>Event reporting that never takes the game down with it.</summary>
public static class AnalyticsExtensions
{
    /// <summary>Sends the event; an error from the service is logged with its stack trace and swallowed.</summary>
    public static void LogEventSafely(this IAnalytics analytics, Log log, string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(log);
        try { analytics.LogEvent(name, parameters); }
        catch (Exception e) { log.Exception(e, $"analytics event '{name}' failed"); }
    }
}
