/*
 * Checks the mediation adapter that stands between the game and the ad network: setup, loading and
 * reloading, rewarded callbacks, the backup interstitial, the banner and impression reports. Most
 * tests use a fixture that joins the scene's local ad network to recording analytics and
 * attribution, so ads run their real course while reports can be inspected. Loads take scene time,
 * so a test runs the scene before expecting an ad to be ready. The presenter then plays the
 * viewer, watching an ad to its end or closing it early.
 */
using Ragfall.Engine;
using Ragfall.Game.ZUVMediation;
using Ragfall.Services;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class MediationAdapterTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(AdNetworkSettings? ads = null, bool backup = true, bool setup = true)
        {
            Scene = new ServiceScene(settings: new ServiceSettings { Ads = ads ?? new AdNetworkSettings() });
            Attribution.StartAdRevenue();
            var s = Scene.Services;
            // Ads come from the scene's own services, but analytics and attribution are the
            // fixture's recorders, which tests can read or make throw.
            Adapter = new SceneObject(Scene.Runtime, "adapter").AddComponent(
                new ZUVMediation_Main_Adapter(s.Ads, Analytics, Attribution, s.Settings.Ads.AppKey, s.Settings.Ads.PlatformName));
            if (setup) Adapter.Setup(backup);
        }

        public ServiceScene Scene { get; }
        public RecordingAnalytics Analytics { get; } = new();
        public RecordingAttribution Attribution { get; } = new();
        public ZUVMediation_Main_Adapter Adapter { get; }
        public LocalAdNetwork Network => Scene.Services.Ads;
        public HeadlessAdPresenter Presenter => Scene.Presenter;
        public int Completed { get; private set; }
        public int Failed { get; private set; }

        /// <summary>Past the network's start and the first loads: an interstitial and a rewarded video are ready.</summary>
        public Fixture Loaded()
        {
            Scene.RunSeconds(2.1);
            Assert.True(Network.IsInterstitialReady());
            Assert.True(Network.IsRewardedVideoAvailable());
            return this;
        }

        /// <summary>
        /// Makes a rewarded request whose outcome is counted, so a test can tell apart no answer,
        /// one answer and a repeated answer.
        /// </summary>
        public void Request() => Adapter.ShowRewardedAd(() => Completed++, () => Failed++);

        public int Logged(string text) => Scene.Log.Lines.Count(l => l.Line.Contains(text, StringComparison.Ordinal));

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Setup_configures_the_network_in_its_order_then_starts_it_and_loads_a_banner_and_an_interstitial_when_it_has_started()
    {
        using var f = new Fixture();

        Assert.Equal("false", f.Network.MetaData["is_child_directed"]);
        Assert.True(f.Network.NetworkStateTracking);
        Assert.True(f.Network.ClientSideRewardCallbacks);
        Assert.True(f.Adapter.isInterBackupForReward);
        // The log is copied before any scene time runs, so it holds what Setup itself wrote. The
        // positions of the lines then stand for the order of the steps.
        var lines = f.Scene.Log.Lines.Select(l => l.Line).ToList();
        int At(string text) => lines.FindIndex(l => l.Contains(text, StringComparison.Ordinal));
        Assert.True(At("ZUVMediation > advertiser id: " + f.Network.AdvertiserId) < At("running the integration check"));
        Assert.True(At("running the integration check") < At("ad network integration: app key"));
        Assert.True(At("ad network integration:") < At("ZUVMediation > plug-in version: 1.0.0"));
        Assert.True(At("plug-in version") < At("ZUVMediation > starting the ad network"));
        // All three read loading before the network has started, so loading does not prove that a
        // request has reached it.
        Assert.Equal((ads_status.loading, ads_status.loading, ads_status.loading), (f.Adapter.banner_status, f.Adapter.inter_status, f.Adapter.reward_status));

        f.Loaded();

        Assert.Equal(1, f.Logged("ZUVMediation > init completed"));
        Assert.Equal((ads_status.loaded, ads_status.loaded, ads_status.loaded), (f.Adapter.banner_status, f.Adapter.inter_status, f.Adapter.reward_status));
        // A repeated Setup must not start the network again: the count of start lines stays at
        // one.
        f.Adapter.Setup(true);
        Assert.Equal(1, f.Logged("ad network: starting with app key"));
    }

    [Fact]
    public void Failed_loads_are_asked_again_at_once_so_the_statuses_end_at_loading_and_load_failed_and_nothing_spins()
    {
        // With a fill rate of 0 every load fails, half a second after it was asked for.
        using var f = new Fixture(new AdNetworkSettings { FillRate = 0, LoadSeconds = 0.5 });

        f.Scene.RunSeconds(5.05);

        Assert.Equal(ads_status.loading, f.Adapter.inter_status);
        // The banner is asked for again as well, as its failure count shows, but its status keeps
        // the last failure while the interstitial's goes back to loading.
        Assert.Equal(ads_status.load_failed, f.Adapter.banner_status);
        Assert.Equal(ads_status.loading, f.Adapter.reward_status);
        // At half a second a load, 5.05 seconds has room for ten at most, and the network's start
        // uses up some of it. A retry loop that did not wait for the load would log far more than
        // nine.
        Assert.InRange(f.Logged("ZUVMediation > interstitial load failed: code 200"), 8, 9);
        Assert.InRange(f.Logged("ZUVMediation > banner load failed: code 200"), 8, 9);
        // Every failure leads to one new load, and the first load came from the start and not from
        // a failure, hence one more load than failures.
        Assert.Equal(f.Logged("ZUVMediation > interstitial load failed") + 1, f.Logged("ZUVMediation > loading an interstitial"));
    }

    [Fact]
    public void A_rewarded_video_calls_neither_callback_until_it_is_watched_then_completes_once()
    {
        using var f = new Fixture().Loaded();

        f.Request();
        Assert.Equal(AdKind.RewardedVideo, f.Presenter.Current!.Kind);
        Assert.Equal(ads_status.loading, f.Adapter.reward_status);
        // The video stays up until the test acts on it, so ten idle seconds must produce no
        // callback.
        f.Scene.RunSeconds(10);
        Assert.Equal((0, 0), (f.Completed, f.Failed));

        f.Presenter.WatchToEnd();
        // Extra time after the video, so that a late second completion would be counted.
        f.Scene.RunSeconds(2);

        Assert.Equal((1, 0), (f.Completed, f.Failed));
        // The pair is cleared once used, which keeps a later ad from calling it again.
        Assert.Null(f.Adapter.onVideoComplete);
        Assert.Null(f.Adapter.onVideoFail);
    }

    [Fact]
    public void Closing_a_video_early_calls_nothing_and_the_next_request_replaces_the_pending_pair()
    {
        using var f = new Fixture().Loaded();
        int firstCompleted = 0, firstFailed = 0;
        f.Adapter.ShowRewardedAd(() => firstCompleted++, () => firstFailed++);

        f.Presenter.CloseEarly();
        // Closing early is neither success nor failure, so the pair stays pending until another
        // request overwrites it.
        Assert.NotNull(f.Adapter.onVideoComplete);
        // Long enough for the next rewarded video to load; the second request then gets a video of
        // its own.
        f.Scene.RunSeconds(1.1);
        f.Request();
        f.Presenter.WatchToEnd();

        Assert.Equal((0, 0), (firstCompleted, firstFailed));
        Assert.Equal((1, 0), (f.Completed, f.Failed));
    }

    [Fact]
    public void With_nothing_to_show_and_no_backup_the_request_fails_before_it_returns_and_leaves_nothing_pending()
    {
        using var f = new Fixture(new AdNetworkSettings { FillRate = 0 }, backup: false);
        f.Scene.RunSeconds(3);

        // No scene time passes between this call and the checks, so the failure callback must run
        // inside the request itself.
        f.Request();

        Assert.Equal((0, 1), (f.Completed, f.Failed));
        Assert.Null(f.Adapter.onVideoComplete);
        Assert.Null(f.Adapter.onVideoFail);
        Assert.Empty(f.Presenter.Shown);
    }

    /// <summary>
    /// A backup interstitial that is shown and closed counts as a completed video; one that fails
    /// to show counts as a failed one. Either way exactly one callback runs.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    public void The_backup_interstitial_ends_a_rewarded_request_as_a_video_would(bool failShows, int completed, int failed)
    {
        using var f = new Fixture(new AdNetworkSettings { FailShows = failShows }).Loaded();
        // Use the rewarded video up first, so the next request finds only the interstitial.
        f.Adapter.ShowRewardedAd(null, null);
        if (!failShows) f.Presenter.WatchToEnd();
        f.Scene.RunFrames(2);
        // Guards the setup: if another rewarded video were ready, the request below would show
        // that and never reach the backup.
        Assert.False(f.Network.IsRewardedVideoAvailable());

        f.Request();
        if (!failShows)
        {
            Assert.Equal(AdKind.Interstitial, f.Presenter.Current!.Kind);
            f.Presenter.WatchToEnd();
        }
        // Gives the interstitial time to load again, so the status check covers the reload after a
        // failed show as well as after a close.
        f.Scene.RunSeconds(3);

        Assert.Equal((completed, failed), (f.Completed, f.Failed));
        Assert.Equal(ads_status.loaded, f.Adapter.inter_status);
    }

    [Fact]
    public void An_ordinary_interstitial_shows_only_when_ready_and_its_close_reloads()
    {
        using var f = new Fixture();
        // Nothing has loaded yet, so the request is dropped with a log line and not kept for
        // later.
        f.Adapter.ShowInterstitial();
        Assert.Equal(1, f.Logged("ZUVMediation > no interstitial is ready"));
        f.Loaded();

        f.Adapter.ShowInterstitial();
        // For an ordinary interstitial an early close is enough to start the next load: the status
        // turns to loading at once and to loaded about a second later.
        f.Presenter.CloseEarly();

        Assert.Equal(ads_status.loading, f.Adapter.inter_status);
        f.Scene.RunSeconds(1.1);
        Assert.Equal(ads_status.loaded, f.Adapter.inter_status);
    }

    [Fact]
    public void The_banner_follows_the_facade_and_its_page_sets_showing_and_hide()
    {
        using var f = new Fixture().Loaded();

        f.Adapter.ShowBanner();
        Assert.NotNull(f.Presenter.Banner);
        // The click opens the banner's page, and it is this page that sets the status: showing
        // while open, hide once closed. The banner itself is put up by ShowBanner and taken down
        // by HideBanner.
        f.Presenter.ClickBanner();
        Assert.Equal(ads_status.showing, f.Adapter.banner_status);
        f.Presenter.CloseEarly();
        Assert.Equal(ads_status.hide, f.Adapter.banner_status);
        f.Adapter.HideBanner();
        Assert.Null(f.Presenter.Banner);
    }

    [Fact]
    public void Every_impression_is_reported_to_analytics_and_attribution_with_the_six_parameters()
    {
        // A price and platform name unlike the defaults show that the reported values come from
        // the settings.
        using var f = new Fixture(new AdNetworkSettings { InterstitialPrice = 0.0125, PlatformName = "ragfall_local" }).Loaded();

        f.Adapter.ShowInterstitial();

        var (name, parameters) = Assert.Single(f.Analytics.Events);
        Assert.Equal("ad_impression", name);
        // The expected unit is built from the ad on screen, so the test does not depend on which
        // creative the network picked.
        string creative = "house_" + f.Presenter.Current!.Creative.ToString().ToLowerInvariant();
        Assert.Equal(
            [("ad_platform", "ragfall_local"), ("ad_source", "house"), ("ad_unit_name", "interstitial"), ("ad_format", creative), ("value", "0.0125"), ("currency", "USD")],
            parameters.Select(p => (p.Name, p.ValueText)));
        // The value has to reach analytics as a number, even though the comparison above uses its
        // text form.
        Assert.Equal(AnalyticsParameterKind.Double, parameters[4].Kind);
        var report = Assert.Single(f.Attribution.RevenueReports);
        Assert.Equal(("ragfall_local", MediationNetworkType.LocalAdNetwork, 0.0125, "USD"), (report.NetworkName, report.MediationNetwork, report.Revenue, report.Currency));
        // Attribution receives the same six names and values in the same order, held as text.
        Assert.Equal(parameters.Select(p => (p.Name, p.ValueText)), report.Parameters.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void An_impression_without_revenue_reports_zero_and_one_without_data_reports_nothing()
    {
        using var f = new Fixture();

        f.Adapter.OnImpressionSuccess(null);
        Assert.Empty(f.Analytics.Events);
        Assert.Empty(f.Attribution.RevenueReports);

        // Missing revenue is still an impression: it is reported as 0 in USD, unlike missing data,
        // which is dropped before either report.
        f.Adapter.OnImpressionSuccess(new ImpressionData(AdKind.Banner, "house", "banner", "house_levels", "banner", Revenue: null));
        Assert.Equal(0.0, f.Analytics.Events.Single().Parameters.Single(p => p.Name == "value").DoubleValue);
        Assert.Equal(("0", "USD"), (f.Attribution.RevenueReports.Single().Parameters["value"], f.Attribution.RevenueReports.Single().Currency));
    }

    [Fact]
    public void A_failing_report_is_logged_and_the_ad_goes_on()
    {
        using var f = new Fixture().Loaded();
        // Both reports are made to throw. Finding both messages in the log shows that a failure in
        // analytics does not prevent the attribution report, and neither reaches the caller of
        // ShowInterstitial.
        f.Analytics.ThrowOnLog = new InvalidOperationException("analytics down");
        f.Attribution.ThrowOnSend = new InvalidOperationException("attribution down");

        f.Adapter.ShowInterstitial();

        Assert.Equal(1, f.Logged("analytics down"));
        Assert.Equal(1, f.Logged("attribution down"));
        Assert.NotNull(f.Presenter.Current);
    }

    [Fact]
    public void The_pause_reaches_the_network_and_the_log()
    {
        using var f = new Fixture();

        f.Scene.Runtime.SetPaused(true);

        Assert.True(f.Network.IsPaused);
        Assert.Equal(1, f.Logged("ZUVMediation > OnApplicationPause: True"));
    }

    [Fact]
    public void A_bad_app_key_leaves_the_network_off_and_every_request_fails_or_is_dropped()
    {
        // This key has the right length, nine characters, so it is refused for the characters it
        // contains.
        using var f = new Fixture(new AdNetworkSettings { AppKey = "not-a-key" });
        f.Scene.RunSeconds(3);

        f.Request();
        f.Adapter.ShowInterstitial();

        // The rewarded request fails even though the backup is on, because no interstitial could
        // load either. The interstitial request has no callback and is simply dropped.
        Assert.Equal((0, 1), (f.Completed, f.Failed));
        Assert.Contains(f.Scene.Log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("\"not-a-key\" is not 9 lower-case hexadecimal characters", StringComparison.Ordinal));
        // The status keeps the value Setup gave it, since a network that never starts sends no
        // load result to change it.
        Assert.Equal(ads_status.loading, f.Adapter.inter_status);
    }

    [Fact]
    public void Over_the_desktop_services_an_impression_lands_in_the_event_file_for_analytics_and_ad_revenue()
    {
        // Declared before the scene so that it is disposed after it, once the event file is no
        // longer in use.
        using var folder = new TempDataFolder();
        using var scene = new ServiceScene(dataFolder: folder.Path);
        scene.Services.Attribution.StartAdRevenue();
        // Over builds the adapter from the desktop services, so this test covers the path to the
        // event file that the recorders leave out.
        var adapter = new SceneObject(scene.Runtime, "adapter").AddComponent(ZUVMediation_Main_Adapter.Over(scene.Services));
        adapter.Setup(true);
        scene.RunSeconds(2.1);

        adapter.ShowInterstitial();

        var events = scene.Services.Events!.Read().Events;
        // One impression writes two events, analytics first. The same amount is called value in
        // the first and revenue in the second.
        Assert.Equal([("analytics", "ad_impression"), ("ad_revenue", "ragfall_local")], events.Select(e => (e.Source, e.Name)));
        Assert.Equal("0.008", events[0].Parameters.Single(p => p.Name == "value").Value);
        Assert.Equal("0.008", events[1].Parameters.Single(p => p.Name == "revenue").Value);
    }
}
