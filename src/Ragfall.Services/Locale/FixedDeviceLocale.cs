using System.Globalization;

namespace Ragfall.Services;

/// <summary>A language and time zone set by hand, for tests and for trying the game as a player elsewhere would see it.</summary>
public sealed class FixedDeviceLocale(CultureInfo culture, TimeZoneInfo timeZone) : IDeviceLocale
{
    public CultureInfo Culture { get; } = culture ?? throw new ArgumentNullException(nameof(culture));
    public SystemLanguage Language => SystemLanguages.FromCulture(Culture);
    public TimeZoneInfo TimeZone { get; } = timeZone ?? throw new ArgumentNullException(nameof(timeZone));
}
