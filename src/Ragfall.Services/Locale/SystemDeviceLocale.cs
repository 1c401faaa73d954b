using System.Globalization;

namespace Ragfall.Services;

/// <summary>The process's user-interface culture and the machine's local time zone, read at each call.</summary>
public sealed class SystemDeviceLocale : IDeviceLocale
{
    public CultureInfo Culture => CultureInfo.CurrentUICulture;
    public SystemLanguage Language => SystemLanguages.FromCulture(Culture);
    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}
