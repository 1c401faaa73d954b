/*
 * Drives the local ad network through starting, loading, showing and closing ads, and checks which
 * events go out and in what order. A test usually takes a started `AdFixture`, asks for a load,
 * runs the clock past the latency, shows the ad and then plays the user's part through the
 * presenter. Two timing rules recur: load results and failed shows are reported when the clock
 * advances, successful shows inside the call. Interstitials must be asked for, whereas the
 * rewarded video loads itself after the start and again after each showing.
 */
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class LocalAdNetworkTests
{
    /// <summary>
    /// The keys break the rule one way at a time: empty, one too short, one too long, upper case, a
    /// letter beyond f, a leading space and a trailing newline. The last four have the right
    /// length, so counting characters is not enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7f3a9c21")]
    [InlineData("7f3a9c21e0")]
    [InlineData("7F3A9C21E")]
    [InlineData("7f3a9c21g")]
    [InlineData(" 7f3a9c21")]
    [InlineData("7f3a9c21\n")]
    public void A_bad_app_key_fails_the_start_with_one_clear_line_and_the_network_stays_off(string key)
    {
        var ads = new AdFixture();

        Assert.False(ads.Network.Init(key));
        // A load on a network that never started still gets an answer, code 100, so a caller is
        // not left waiting.
        ads.Network.LoadInterstitial();
        ads.Run(5);

        Assert.False(ads.Network.IsStarted);
        Assert.Equal(["interstitial load failed 100"], ads.Events);
        var line = Assert.Single(ads.LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("not 9 lower-case hexadecimal characters", line.Line);
    }

    [Fact]
    public void A_good_key_starts_the_network_after_its_latency_and_the_rewarded_video_loads_by_itself()
    {
        var ads = new AdFixture(new AdNetworkSettings { LoadSeconds = 2 });

        Assert.True(ads.Network.Init("0123456789abcdef"[..9]));
        // With a latency of 2 s nothing may come at 1.9 s and the start must be reported by 2.1 s.
        // The video's own load begins then, so it is ready about 4 s in, not at once.
        ads.Run(1.9);
        Assert.Empty(ads.Events);
        ads.Run(0.2);
        Assert.Equal(["init completed"], ads.TakeEvents());
        Assert.False(ads.Network.IsRewardedVideoAvailable());

        ads.Run(2.0);
        Assert.Equal(["rewarded available True"], ads.Events);
        Assert.True(ads.Network.IsRewardedVideoAvailable());
    }

    /// <summary>
    /// The last row shows that forced failure beats a full fill rate and has its own code: 201 for
    /// a failed load, 200 for no ad to fill the request.
    /// </summary>
    [Theory]
    [InlineData(1.0, false, "interstitial ready")]
    [InlineData(0.0, false, "interstitial load failed 200")]
    [InlineData(1.0, true, "interstitial load failed 201")]
    public void An_interstitial_load_reports_after_the_latency_whatever_its_outcome(double fillRate, bool failLoads, string expected)
    {
        var ads = new AdFixture(new AdNetworkSettings { FillRate = fillRate, FailLoads = failLoads, LoadSeconds = 1.5 }).Started();
        ads.Events.Clear();

        ads.Network.LoadInterstitial();
        ads.Run(1.4);
        // Filtered by prefix because the rewarded video is loading at the same time and reports
        // into the same list.
        Assert.DoesNotContain(ads.Events, e => e.StartsWith("interstitial", StringComparison.Ordinal));
        ads.Run(0.2);

        Assert.Equal(expected, Assert.Single(ads.Events, e => e.StartsWith("interstitial", StringComparison.Ordinal)));
        Assert.Equal(expected == "interstitial ready", ads.Network.IsInterstitialReady());
    }

    [Fact]
    public void Loading_again_from_the_failure_report_waits_a_latency_each_time_instead_of_spinning()
    {
        var ads = new AdFixture(new AdNetworkSettings { FillRate = 0, LoadSeconds = 0.5 }).Started();
        int failures = 0;
        ads.Network.InterstitialLoadFailed += _ =>
        {
            failures++;
            ads.Network.LoadInterstitial();
        };
        ads.Network.LoadInterstitial();

        ads.Run(10);

        // Ten seconds hold twenty latencies of 0.5 s. Reports land on the first frame at or after
        // their time, so the small delays can add up and push the twentieth past the end.
        Assert.InRange(failures, 19, 20);
    }

    [Fact]
    public void The_fill_rate_is_drawn_from_the_seed_so_a_run_repeats()
    {
        static List<bool> Fills(int seed)
        {
            var ads = new AdFixture(new AdNetworkSettings { FillRate = 0.5, LoadSeconds = 0.1 }, seed: seed).Started();
            var fills = new List<bool>();
            ads.Network.InterstitialReady += () => fills.Add(true);
            ads.Network.InterstitialLoadFailed += _ => fills.Add(false);
            for (int i = 0; i < 200; i++)
            {
                ads.Network.LoadInterstitial();
                ads.Run(0.1);
                // A filled request is shown and closed at once, so the next turn starts with no ad
                // loaded and draws again.
                if (ads.Network.IsInterstitialReady())
                {
                    ads.Network.ShowInterstitial();
                    ads.Presenter.CloseEarly();
                }
            }
            return fills;
        }

        var first = Fills(7);
        Assert.Equal(200, first.Count);
        // At a rate of 0.5 the mean is 100 and the standard deviation about 7, so 70 to 130 is a
        // wide margin; the exact repeat is checked by comparing two runs with one seed.
        Assert.InRange(first.Count(f => f), 70, 130);
        Assert.Equal(first, Fills(7));
        Assert.NotEqual(first, Fills(8));
    }

    [Fact]
    public void A_shown_interstitial_opens_counts_its_impression_with_its_price_and_closes_when_the_presenter_says()
    {
        var ads = new AdFixture(new AdNetworkSettings { InterstitialPrice = 0.02, HouseAdSeconds = 6, InterstitialCloseAfterSeconds = 2 }).Started();
        ads.Network.LoadInterstitial();
        ads.Run(1);
        ads.Events.Clear();

        ads.Network.ShowInterstitial("next_level");

        var ad = ads.Presenter.Current!;
        Assert.Equal((AdKind.Interstitial, 6.0, 2.0), (ad.Kind, ad.LengthSeconds, ad.CloseAfterSeconds));
        Assert.Equal(["interstitial opened", "interstitial show succeeded", "impression data ready interstitial", "impression interstitial"], ads.TakeEvents());
        var impression = Assert.Single(ads.Impressions);
        Assert.Equal(("house", "interstitial", "next_level", 0.02), (impression.AdNetwork, impression.AdUnit, impression.Placement, impression.Revenue));
        // Showing uses the ad up; another load is needed before the next show.
        Assert.False(ads.Network.IsInterstitialReady());

        ads.Presenter.Click();
        ads.Presenter.WatchToEnd();
        // The ad is already closed, so late or repeated reports from a presenter must not produce
        // a second close or click event.
        ad.ReportClosed();
        ad.ReportClicked();

        Assert.Equal(["interstitial clicked", "interstitial closed"], ads.Events);
        Assert.Null(ads.Stage.Current);
    }

    /// <summary>
    /// Code 300 means nothing was loaded, 301 a forced failure with an ad loaded. Reporting later
    /// keeps a caller that shows again from its failure handler from calling itself without end.
    /// </summary>
    [Theory]
    [InlineData(false, 300)]
    [InlineData(true, 301)]
    public void A_show_that_cannot_happen_fails_at_the_next_advance_not_inside_the_call(bool failShows, int code)
    {
        var ads = new AdFixture(new AdNetworkSettings { FailShows = failShows }).Started();
        if (failShows)
        {
            ads.Network.LoadInterstitial();
            ads.Run(1);
        }
        ads.Events.Clear();

        ads.Network.ShowInterstitial();
        Assert.Empty(ads.Events);
        ads.Run(0.02);

        Assert.Equal([$"interstitial show failed {code}"], ads.Events);
        Assert.Null(ads.Presenter.Current);
        // The forced failure uses up the loaded ad, unlike a show refused for a busy screen or a
        // missing presenter.
        Assert.False(ads.Network.IsInterstitialReady());
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_rewards_then_closes_and_the_next_one_loads()
    {
        var ads = new AdFixture(new AdNetworkSettings { RewardedPrice = 0.03 }).Started();
        ads.Run(1);
        ads.Events.Clear();

        ads.Network.ShowRewardedVideo();
        var ad = ads.Presenter.Current!;
        Assert.True(ad.PaysOnlyWhenWatched);
        // Zero seconds means closing is allowed from the start; leaving early costs the reward
        // instead.
        Assert.Equal(0, ad.CloseAfterSeconds);
        Assert.Equal(["rewarded available False", "rewarded opened", "rewarded started", "impression data ready rewarded_video", "impression rewarded_video"], ads.TakeEvents());
        Assert.Equal(0.03, ads.Impressions.Single().Revenue);

        ads.Presenter.WatchToEnd();
        // The reward must come before the close, so a game that resumes on close already has it.
        Assert.Equal(["rewarded ended", "rewarded reward 1", "rewarded closed"], ads.TakeEvents());

        ads.Run(1);
        Assert.Equal(["rewarded available True"], ads.Events);
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing()
    {
        var ads = new AdFixture().Started();
        ads.Run(1);
        ads.Network.ShowRewardedVideo();
        ads.Events.Clear();

        ads.Presenter.CloseEarly();

        // Neither the end nor a reward is reported, just the close.
        Assert.Equal(["rewarded closed"], ads.Events);
        Assert.True(ads.LogSink.Contains("closed before its end: no reward"));
    }

    /// <summary>
    /// Turning the callbacks off removes the reward event alone; the end and the close are still
    /// reported.
    /// </summary>
    [Fact]
    public void With_client_side_reward_callbacks_off_the_reward_is_not_reported_here()
    {
        var ads = new AdFixture().Started();
        ads.Run(1);
        ads.Network.SetClientSideRewardCallbacks(false);
        ads.Network.ShowRewardedVideo();
        ads.Events.Clear();

        ads.Presenter.WatchToEnd();

        Assert.Equal(["rewarded ended", "rewarded closed"], ads.Events);
    }

    [Fact]
    public void Only_one_full_window_ad_is_on_screen_at_a_time_and_the_refused_one_stays_loaded()
    {
        var ads = new AdFixture().Started();
        ads.Network.LoadInterstitial();
        // One second is enough for both the interstitial and the video that loads by itself, so
        // the refusal below is due to the busy screen and not to a missing ad.
        ads.Run(1);
        ads.Network.ShowInterstitial();
        ads.Events.Clear();

        ads.Network.ShowRewardedVideo();
        ads.Run(0.02);

        Assert.Equal([$"rewarded show failed {AdErrorCodes.AlreadyShowing}"], ads.Events);
        Assert.True(ads.Network.IsRewardedVideoAvailable());
        Assert.Single(ads.Presenter.Shown);
    }

    [Fact]
    public void Without_a_presenter_a_show_fails_and_says_why()
    {
        var ads = new AdFixture(presenter: false).Started();
        ads.Network.LoadInterstitial();
        ads.Run(1);
        ads.Events.Clear();

        ads.Network.ShowInterstitial();
        ads.Run(0.02);

        Assert.Equal([$"interstitial show failed {AdErrorCodes.NoPresenter}"], ads.Events);
        // The ad was never drawn, so it stays loaded and can be shown once a presenter is
        // attached.
        Assert.True(ads.Network.IsInterstitialReady());
    }

    [Fact]
    public void A_banner_shows_only_when_asked_counts_one_impression_per_creative_and_is_refreshed_while_on_screen()
    {
        var ads = new AdFixture(new AdNetworkSettings { BannerRefreshSeconds = 10, BannerPrice = 0.001 }).Started();
        ads.Network.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        ads.Run(1);
        Assert.Contains("banner loaded", ads.TakeEvents());
        Assert.Null(ads.Presenter.Banner);

        ads.Network.DisplayBanner();
        // Asking again for a banner already on screen must not count a second impression.
        ads.Network.DisplayBanner();
        var first = ads.Presenter.Banner!;
        Assert.Equal((BannerSize.Standard, BannerPosition.Bottom), (first.Size, first.Position));
        Assert.Equal(0.001, Assert.Single(ads.Impressions).Revenue);

        // Covers the 10 s refresh and the load of the new creative after it, but not a second
        // refresh, so exactly one impression is added.
        ads.Run(11.05);
        Assert.NotSame(first, ads.Presenter.Banner);
        Assert.Equal(2, ads.Impressions.Count);

        ads.Network.HideBanner();
        Assert.Null(ads.Presenter.Banner);
        // Three refresh intervals while hidden: no creative may be counted that nobody sees.
        ads.Run(30);
        Assert.Equal(2, ads.Impressions.Count);
    }

    [Fact]
    public void A_clicked_banner_opens_its_page_and_leaving_the_game_from_there_is_reported()
    {
        var ads = new AdFixture().Started();
        ads.Network.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        // Asked for before the load has finished; the banner appears once it is ready.
        ads.Network.DisplayBanner();
        ads.Run(1);
        ads.Events.Clear();

        ads.Presenter.ClickBanner();
        Assert.Equal(AdKind.Banner, ads.Presenter.Current!.Kind);
        // Pausing while the banner's page is open counts as leaving the game; coming back adds no
        // event.
        ads.Network.OnApplicationPause(true);
        ads.Network.OnApplicationPause(false);
        ads.Presenter.CloseEarly();

        Assert.Equal(["banner clicked", "banner screen presented", "banner left application", "banner screen dismissed"], ads.Events);
    }

    [Fact]
    public void Consent_and_the_advertiser_id_are_kept_in_the_store_across_runs()
    {
        var store = new MemoryStore();
        var first = new AdFixture(store: store);
        Assert.Null(first.Network.Consent);

        first.Network.SetConsent(false);
        string id = first.Network.AdvertiserId;

        // The other seed makes sure that an equal id comes from the store and not from the same
        // random draws.
        var second = new AdFixture(store: store, seed: 99);
        // The value is nullable and null would fail here too, so a refusal is told apart from
        // never having been asked.
        Assert.False(second.Network.Consent);
        Assert.Equal(id, second.Network.AdvertiserId);
        Assert.True(Guid.TryParse(id, out _));
        Assert.True(first.LogSink.Contains("ad network: consent refused", LogLevel.Info));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_events_still_go_out()
    {
        var ads = new AdFixture().Started();
        // Added after the fixture's own handler. The exception must end in the log and leave the
        // network able to show the ad.
        ads.Network.InterstitialReady += () => throw new InvalidOperationException("handler broke");
        ads.Network.LoadInterstitial();
        ads.Run(1);

        ads.Network.ShowInterstitial();

        Assert.True(ads.LogSink.Contains("handler broke", LogLevel.Error));
        Assert.Contains("interstitial show succeeded", ads.Events);
    }

    [Fact]
    public void The_integration_check_names_what_is_missing()
    {
        var ads = new AdFixture(presenter: false);

        var problems = ads.Network.ValidateIntegration();

        // The list is compared in order, and each of the three calls below settles one entry.
        Assert.Equal(["a presenter that draws the ads", "the player's consent", "client-side reward callbacks"], problems);
        ads.Stage.Attach(ads.Presenter);
        ads.Network.SetConsent(true);
        ads.Network.SetClientSideRewardCallbacks(true);
        Assert.Empty(ads.Network.ValidateIntegration());
    }

    /// <summary>
    /// Reports the close while the stage is still inside its call to show the ad, the earliest
    /// moment a presenter can do so.
    /// </summary>
    private sealed class ClosingPresenter : IAdPresenter
    {
        public void ShowBanner(BannerAd banner) { }
        public void HideBanner() { }
        public void ShowFullWindow(FullWindowAd ad) => ad.ReportClosed();
    }

    [Fact]
    public void An_ad_closed_inside_the_show_call_still_counts_and_the_next_rewarded_video_loads()
    {
        var ads = new AdFixture(presenter: false);
        ads.Stage.Attach(new ClosingPresenter());
        ads.Started();
        ads.Run(1);

        ads.Network.ShowRewardedVideo();
        Assert.Contains("rewarded closed", ads.Events);
        Assert.Single(ads.Impressions);
        // If the stage recorded the ad after the presenter returned, a closed ad would stay
        // current and block later ones.
        Assert.Null(ads.Stage.Current);

        ads.Run(1);
        Assert.True(ads.Network.IsRewardedVideoAvailable());
    }
}
