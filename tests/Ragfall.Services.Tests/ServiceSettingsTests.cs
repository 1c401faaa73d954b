/*
 * Tests how ServiceSettings.Read turns a SettingsFile into one settings object per service. Load
 * writes the JSON to a temporary folder and opens it with a log whose lines the test can inspect.
 * The cases cover no file at all, a file that sets everything, and files with a single bad value.
 * Whole settings objects are compared by value, so a property that is wrongly changed shows up
 * even if no test names it.
 */
using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class ServiceSettingsTests
{
    /// <summary>
    /// Each value here is chosen to differ from its default, so a setting that Read ignored would
    /// show up in the comparisons. A new setting should be added both here and to the expected
    /// values below.
    /// </summary>
    private const string EverySetting = """
        {
          "analytics": { "dependency_check_fails": true, "remote_config": "/tmp/remote.json", "fetch_delay_seconds": 2, "fetch_fails": true },
          "ads": {
            "app_key": "0a1b2c3d4", "platform_name": "elsewhere", "fill_rate": 0.25, "load_seconds": 3,
            "fail_loads": true, "fail_shows": true, "house_ad_seconds": 8, "interstitial_close_after_seconds": 4,
            "banner_refresh_seconds": 0, "app_open_unit": "other-unit",
            "price": { "banner": 0.0004, "interstitial": 0.01, "rewarded": 0.02, "app_open": 0.005 }
          },
          "attribution": { "stopped": true },
          "consent": { "region": "other", "update_seconds": 1.5, "update_fails": true, "form_fails": true },
          "topics": { "call_seconds": 0, "fail": true },
          "notifications": { "desktop": false },
          "update": { "manifest": "/tmp/update.json", "check_seconds": 2 },
          "localisation": { "language": "Spanish" }
        }
        """;

    /// <summary>
    /// The log is returned as well as its sink because Read needs the same log for its warnings to
    /// be seen by the test.
    /// </summary>
    private static (SettingsFile File, MemoryLogSink Log, Log TheLog) Load(TempFolder dir, string json)
    {
        var sink = new MemoryLogSink();
        var log = new Log().AddSink(sink);
        File.WriteAllText(dir.File("settings.json"), json);
        return (SettingsFile.Load(dir.File("settings.json"), log), sink, log);
    }

    [Fact]
    public void Without_a_file_every_stand_in_gets_its_stated_defaults_and_they_hold_together()
    {
        var log = new Log();
        var settings = ServiceSettings.Read(SettingsFile.Defaults(log), log);

        // A new object without arguments carries the defaults, so these lines check that reading
        // an empty configuration changes none of them.
        Assert.Equal(new AdNetworkSettings(), settings.Ads);
        Assert.Equal(new AttributionSettings(), settings.Attribution);
        Assert.Equal(new ConsentSettings(), settings.Consent);
        Assert.Equal(new TopicsSettings(), settings.Topics);
        Assert.Equal(new NotificationSettings(), settings.Notifications);
        Assert.Equal(new StoreUpdateSettings(), settings.Update);
        Assert.Equal(new LocalisationSettings(), settings.Localisation);
        Assert.True(LocalAdNetwork.IsValidAppKey(settings.Ads.AppKey));
        // Building the services from the defaults shows that the values also work in combination,
        // not just one at a time. The fixed seed keeps the run repeatable.
        var services = DesktopServices.Create(settings, new MemoryStore(), log, seed: 1);
        Assert.Equal(ConsentStatus.Unknown, services.Consent.ConsentStatus);
    }

    [Fact]
    public void Every_setting_is_read_by_its_name_and_none_is_left_unknown()
    {
        using var dir = new TempFolder();
        var (file, log, theLog) = Load(dir, EverySetting);

        var s = ServiceSettings.Read(file, theLog);

        // An empty result means that Read asked for each name in the JSON; a name spelt
        // differently in the code would be listed here.
        Assert.Empty(file.ReportUnknown());
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
        // Compared as a tuple of single properties, so a failure here shows the four values side
        // by side.
        Assert.Equal((true, "/tmp/remote.json", 2.0, true), (s.Analytics.DependencyCheckFails, s.Analytics.RemoteConfigPath, s.Analytics.FetchDelaySeconds, s.Analytics.FetchFails));
        Assert.Equal(new AdNetworkSettings
        {
            AppKey = "0a1b2c3d4", PlatformName = "elsewhere", FillRate = 0.25, LoadSeconds = 3, FailLoads = true, FailShows = true,
            HouseAdSeconds = 8, InterstitialCloseAfterSeconds = 4, BannerRefreshSeconds = 0, AppOpenAdUnit = "other-unit",
            BannerPrice = 0.0004, InterstitialPrice = 0.01, RewardedPrice = 0.02, AppOpenPrice = 0.005,
        }, s.Ads);
        // The "R" format gives text that converts back to the same number, which shows that such a
        // small price was not rounded on the way in. The invariant culture keeps the decimal point
        // on any machine.
        Assert.Equal("0.0004", s.Ads.BannerPrice.ToString("R", CultureInfo.InvariantCulture));
        Assert.True(s.Attribution.Stopped);
        // The region is the text "other" in the file and must arrive as the matching enum value.
        Assert.Equal(new ConsentSettings { Region = ConsentRegion.Other, UpdateSeconds = 1.5, UpdateFails = true, FormFails = true }, s.Consent);
        Assert.Equal(new TopicsSettings { CallSeconds = 0, Fail = true }, s.Topics);
        Assert.False(s.Notifications.DesktopNotifications);
        Assert.Equal(new StoreUpdateSettings { ManifestPath = "/tmp/update.json", CheckSeconds = 2 }, s.Update);
        Assert.Equal("Spanish", s.Localisation.Language);
    }

    [Theory]
    [InlineData("{\"ads\": {\"fill_rate\": 2}}", "ads.fill_rate")]
    [InlineData("{\"ads\": {\"load_seconds\": 0}}", "ads.load_seconds")]
    [InlineData("{\"ads\": {\"platform_name\": \" \"}}", "ads.platform_name")]
    [InlineData("{\"ads\": {\"price\": {\"rewarded\": -1}}}", "ads.price.rewarded")]
    [InlineData("{\"consent\": {\"region\": \"mars\"}}", "consent.region")]
    [InlineData("{\"notifications\": {\"desktop\": \"yes\"}}", "notifications.desktop")]
    public void A_bad_value_is_reported_by_name_and_its_default_is_used(string json, string name)
    {
        using var dir = new TempFolder();
        var (file, log, theLog) = Load(dir, json);

        var s = ServiceSettings.Read(file, theLog);

        // The name is the full dotted path, such as 'ads.price.rewarded', so the user can find the
        // value even in a nested group.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains($"'{name}'", StringComparison.Ordinal));
        // The JSON holds nothing but the bad value, so all three groups must equal their defaults.
        // A fill rate of 2, for example, is replaced by the default and not cut down to the
        // nearest allowed value, unless the two are the same.
        Assert.Equal(new AdNetworkSettings(), s.Ads);
        Assert.Equal(new ConsentSettings(), s.Consent);
        Assert.Equal(new NotificationSettings(), s.Notifications);
    }
}
