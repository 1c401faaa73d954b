using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>What the analytics start-up needs: the analytics service, and for the push-topic step the language, time zone and topics.</summary>
public sealed record AnalyticsRemoteServices(IAnalytics Analytics, LocalisationStore Localisation, IDeviceLocale Locale, LocalTopics Topics, TimeProvider Time)
{
    public static AnalyticsRemoteServices From(DesktopServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return new AnalyticsRemoteServices(services.Analytics, services.Localisation, services.Locale, services.Topics, services.Time);
    }
}
