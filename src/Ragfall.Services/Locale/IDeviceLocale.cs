using System.Globalization;

namespace Ragfall.Services;

/// <summary>The device's language and time zone.</summary>
public interface IDeviceLocale
{
    CultureInfo Culture { get; }
    SystemLanguage Language { get; }
    TimeZoneInfo TimeZone { get; }
}
