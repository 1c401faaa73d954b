using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>Settings of the desktop stand-ins for the mobile services, one record per stand-in.</summary>
public sealed class ServiceSettings
{
    /// <summary>
    /// Each group starts as a default instance, so a ServiceSettings made without Read still has no
    /// null groups.
    /// </summary>
    public AnalyticsSettings Analytics { get; init; } = new();
    public AdNetworkSettings Ads { get; init; } = new();
    public AttributionSettings Attribution { get; init; } = new();
    public ConsentSettings Consent { get; init; } = new();
    /// <summary>
    /// LocalTopics refuses a negative or NaN CallSeconds in its constructor; the 0 to 60 range in
    /// Read keeps within that rule. With 0 a call still reports through the clock, at an Advance,
    /// not inside Subscribe.
    /// </summary>
    public TopicsSettings Topics { get; init; } = new();
    public NotificationSettings Notifications { get; init; } = new();
    /// <summary>
    /// The default CheckSeconds of 0.3 survives Read exactly: as a float it is about 0.30000001,
    /// and the step through decimal brings it back to 0.3.
    /// </summary>
    public StoreUpdateSettings Update { get; init; } = new();
    public LocalisationSettings Localisation { get; init; } = new();

    /// <summary>
    /// Reads every stand-in's settings from the settings file; each missing, mistyped or
    /// out-of-range value is reported by the file, once, and its default used.
    /// </summary>
    public static ServiceSettings Read(SettingsFile file, Log log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(log);
        // A default instance used only as the source of fallback values, so the ad defaults stay
        // in AdNetworkSettings and are not repeated here.
        var ads = new AdNetworkSettings();
        // A property left out of these initialisers keeps its record's default whatever the file
        // says, so a new setting needs its own line here.
        return new ServiceSettings
        {
            Analytics = new AnalyticsSettings
            {
                DependencyCheckFails = file.GetBool("analytics.dependency_check_fails", false),
                RemoteConfigPath = NullIfEmpty(file.GetString("analytics.remote_config", "", allowed: PathOrNone)),
                FetchDelaySeconds = file.GetFloat("analytics.fetch_delay_seconds", 0.5f, 0f, 60f),
                FetchFails = file.GetBool("analytics.fetch_fails", false),
            },
            Ads = new AdNetworkSettings
            {
                // Checked when the network starts, so that a bad key is one clear line in the log.
                AppKey = file.GetString("ads.app_key", AdNetworkSettings.DefaultAppKey, allowed: "9 lower-case hexadecimal characters (else ads stay off)"),
                PlatformName = file.GetString("ads.platform_name", ads.PlatformName, notBlank: true),
                FillRate = Float(file, "ads.fill_rate", ads.FillRate, 0, 1),
                LoadSeconds = Float(file, "ads.load_seconds", ads.LoadSeconds, AdNetworkSettings.MinLoadSeconds, 600),
                FailLoads = file.GetBool("ads.fail_loads", false),
                FailShows = file.GetBool("ads.fail_shows", false),
                HouseAdSeconds = Float(file, "ads.house_ad_seconds", ads.HouseAdSeconds, 1, 120),
                InterstitialCloseAfterSeconds = Float(file, "ads.interstitial_close_after_seconds", ads.InterstitialCloseAfterSeconds, 0, 120),
                BannerRefreshSeconds = Float(file, "ads.banner_refresh_seconds", ads.BannerRefreshSeconds, 0, 3600),
                BannerPrice = Float(file, "ads.price.banner", ads.BannerPrice, 0, 100),
                InterstitialPrice = Float(file, "ads.price.interstitial", ads.InterstitialPrice, 0, 100),
                RewardedPrice = Float(file, "ads.price.rewarded", ads.RewardedPrice, 0, 100),
                AppOpenPrice = Float(file, "ads.price.app_open", ads.AppOpenPrice, 0, 100),
                AppOpenAdUnit = file.GetString("ads.app_open_unit", ads.AppOpenAdUnit, notBlank: true),
            },
            Attribution = new AttributionSettings { Stopped = file.GetBool("attribution.stopped", false) },
            Consent = new ConsentSettings
            {
                Region = file.GetChoice("consent.region", "eea", "eea", "other") == "eea" ? ConsentRegion.Eea : ConsentRegion.Other,
                UpdateSeconds = Float(file, "consent.update_seconds", new ConsentSettings().UpdateSeconds, 0, 60),
                UpdateFails = file.GetBool("consent.update_fails", false),
                FormFails = file.GetBool("consent.form_fails", false),
            },
            Topics = new TopicsSettings
            {
                CallSeconds = Float(file, "topics.call_seconds", new TopicsSettings().CallSeconds, 0, 60),
                Fail = file.GetBool("topics.fail", false),
            },
            Notifications = new NotificationSettings { DesktopNotifications = file.GetBool("notifications.desktop", true) },
            Update = new StoreUpdateSettings
            {
                ManifestPath = NullIfEmpty(file.GetString("update.manifest", "", allowed: PathOrNone)),
                CheckSeconds = Float(file, "update.check_seconds", new StoreUpdateSettings().CheckSeconds, 0, 60),
            },
            Localisation = new LocalisationSettings { Language = file.GetString("localisation.language", "", allowed: "a display language name such as \"Spanish\", or empty to keep the saved one") },
        };
    }

    // Through decimal, so 0.0004 in the file is 0.0004 in a revenue report, not 0.000399999989895.
    private static double Float(SettingsFile file, string name, double defaultValue, double min, double max) =>
        (double)(decimal)file.GetFloat(name, (float)defaultValue, (float)min, (float)max);

    /// <summary>
    /// Shared by the two path settings, whose default is the empty string that NullIfEmpty turns
    /// into null.
    /// </summary>
    private const string PathOrNone = "a file path, or empty for none";

    /// <summary>
    /// Only a zero-length string becomes null; a single space stays a path. Nothing here checks
    /// that the file exists: LocalStoreUpdate finds that out on each request and fails the
    /// operation.
    /// </summary>
    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;
}
