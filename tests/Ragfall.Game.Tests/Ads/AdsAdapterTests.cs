/*
 * Pins down what the ads facade counts and reports for each request, and when it may start the
 * network. FacadeScene supplies a scene with the facade, a presenter the tests drive by hand with
 * WatchToEnd or CloseEarly, and recorders for attribution and analytics. Tests that need a running
 * network call Started; the others work on a facade that is not initialised, or call Init
 * themselves. A counted ad sends its placement event and then the running total, with unique_user
 * ahead of the very first.
 */
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Ads;

[Collection(UIRootCollection.Name)]
public class AdsAdapterTests
{
    /// <summary>
    /// Writes only the consent popup's two keys. The rate key marks the question as answered, while
    /// the value key holds the answer, so a refusal is 1 and 0 and still counts as answered.
    /// </summary>
    private static void Answered(IKeyValueStore store, bool consent)
    {
        store.SetInt(PopupGDPR.RateKey, 1);
        store.SetInt(PopupGDPR.ValueKey, consent ? 1 : 0);
    }

    [Fact]
    public void The_first_counted_ad_of_an_install_sends_unique_user_before_its_placement_events_and_later_ones_do_not()
    {
        using var f = new FacadeScene(prepare: s => Answered(s, true)).Started();

        f.Facade.ShowInterstitial(12, where.next_level);
        f.Presenter.WatchToEnd();
        f.Scene.RunSeconds(1.5);
        f.Facade.ShowInterstitial(12, where.retry);

        // The order matters as well as the content. The total in ads_count already includes the ad
        // being reported, so the first ad says 1 and the second 2.
        string[] expected = ["unique_user", "level 12 int at next_level", "ads_count 1 at level 12 at next_level", "level 12 int at retry", "ads_count 2 at level 12 at retry"];
        Assert.Equal(expected, f.AttributionNames());
        Assert.Equal(expected, f.AnalyticsNames());
        Assert.Equal(2, f.Facade.adscount);
        // Every ad event carries one parameter whose name and value are both the level.
        Assert.All(f.Attribution.Events, e => Assert.Equal(new Dictionary<string, string> { ["12"] = "12" }, e.Values));
        // Assert.Single runs first and fails unless there is exactly one parameter, so reading
        // index 0 after it cannot go out of range. The ad_impression events are not held to this
        // rule.
        Assert.All(f.Analytics.Events.Where(e => e.Name != "ad_impression"), e => Assert.Equal(("12", "12"), (Assert.Single(e.Parameters).Name, e.Parameters[0].StringValue)));
    }

    [Fact]
    public void An_interstitial_with_no_ad_ready_is_still_counted_and_reported()
    {
        using var f = new FacadeScene(new AdNetworkSettings { FillRate = 0 }, prepare: s => Answered(s, true)).Started();
        Assert.False(f.Network.IsInterstitialReady());

        f.Facade.ShowInterstitial(3, where.play);

        Assert.Empty(f.Presenter.Shown);
        // The count is read from the store rather than the facade, which shows that it is
        // persisted even though nothing was presented.
        Assert.Equal(1, f.Store.GetInt(AdsAdapter.AdsCountKey, 0));
        Assert.Equal(["unique_user", "level 3 int at play", "ads_count 1 at level 3 at play"], f.AttributionNames());
    }

    [Fact]
    public void A_rewarded_video_is_counted_only_once_it_pays_after_the_callers_own_step()
    {
        using var f = new FacadeScene(prepare: s => Answered(s, true)).Started();
        // Starts at -1 so that a callback that never ran cannot be mistaken for one that saw a
        // count of 0.
        int countSeenByCaller = -1;

        f.Facade.ShowRewardedVideo(() => countSeenByCaller = f.Facade.adscount, () => Assert.Fail("the video was there"), 4, where.bonus_coin_win);
        Assert.Equal(0, f.Facade.adscount);
        Assert.Empty(f.AttributionNames());

        f.Presenter.WatchToEnd();

        // The caller saw 0 and the facade now says 1, so the count goes up only after the caller's
        // step has returned.
        Assert.Equal(0, countSeenByCaller);
        Assert.Equal(1, f.Facade.adscount);
        Assert.Equal(["unique_user", "level 4 rw at bonus_coin_win", "ads_count 1 at level 4 at bonus_coin_win"], f.AttributionNames());
    }

    [Theory]
    [InlineData(false)] // no video and no interstitial: it fails at once
    [InlineData(true)]  // a video that is closed before its end pays nothing and ends nothing
    public void A_rewarded_request_that_does_not_pay_is_neither_counted_nor_reported(bool closedEarly)
    {
        using var f = new FacadeScene(closedEarly ? null : new AdNetworkSettings { FillRate = 0 }, prepare: s => Answered(s, true)).Started();
        int failed = 0, paid = 0;

        f.Facade.ShowRewardedVideo(() => paid++, () => failed++, 4, where.video_skin);
        if (closedEarly) f.Presenter.CloseEarly();
        f.Scene.RunSeconds(0.5);

        // An empty network calls the failure callback once. A video closed early calls neither
        // callback, so a caller must not rely on hearing back from every request.
        Assert.Equal((closedEarly ? 0 : 1, 0), (failed, paid));
        Assert.Equal(0, f.Facade.adscount);
        Assert.Empty(f.AttributionNames());
        Assert.Empty(f.AnalyticsNames());
    }

    [Fact]
    public void A_rewarded_request_served_by_the_backup_interstitial_is_counted_as_rewarded_when_that_interstitial_closes()
    {
        using var f = new FacadeScene(prepare: s => Answered(s, true)).Started();
        // Uses up the loaded video to force the backup path. It also takes the count to 1 and
        // sends unique_user, which is why the final check looks at the last two events only.
        f.Facade.ShowRewardedVideo(null, null, 2, where.bonus_coin_win);
        f.Presenter.WatchToEnd();
        // The next video is still loading; the interstitial is ready.
        Assert.False(f.Network.IsRewardedVideoAvailable());
        Assert.True(f.Network.IsInterstitialReady());
        int paid = 0;

        f.Facade.ShowRewardedVideo(() => paid++, () => Assert.Fail("the backup was ready"), 2, where.add_coin_skin);
        Assert.Equal(AdKind.Interstitial, f.Presenter.Current!.Kind);
        Assert.Equal(1, f.Facade.adscount);
        // Closing is enough to earn the reward here, because the ad on show is an interstitial; a
        // real rewarded video closed this way would pay nothing.
        f.Presenter.CloseEarly();

        Assert.Equal(1, paid);
        Assert.Equal(2, f.Facade.adscount);
        Assert.Equal(["level 2 rw at add_coin_skin", "ads_count 2 at level 2 at add_coin_skin"], f.AttributionNames()[^2..]);
    }

    [Fact]
    public void Requests_before_Init_are_dropped_without_counting_but_a_rewarded_one_still_hears_that_it_failed()
    {
        // Started is left out on purpose, so the facade has no adapter yet.
        using var f = new FacadeScene(prepare: s => Answered(s, true));
        int failed = 0;

        f.Facade.ShowInterstitial(1, where.retry);
        f.Facade.ShowRewardedVideo(() => Assert.Fail("no ad can play"), () => failed++, 1, where.bonus_coin_win);
        f.Facade.ShowBanner();

        Assert.Equal(1, failed);
        Assert.Equal(0, f.Facade.adscount);
        Assert.Empty(f.AttributionNames());
        Assert.Null(f.Facade.adapter);
    }

    [Fact]
    public void The_no_touch_interstitial_comes_on_the_first_frame_strictly_past_fifteen_seconds_and_a_held_pointer_keeps_the_timer_at_zero()
    {
        using var f = new FacadeScene(prepare: s => Answered(s, true)).Started();
        // The timer's ad takes its level from this stored value, hence level 6 in the expected
        // event.
        f.Runtime.Store.SetInt("level_unlock", 6);
        f.Scene.Host.Input.Press();
        // Holds the pointer for 40 seconds, well past the limit, in steps of 0.25. That step is
        // exact in binary floating point, so the sums below can be compared for equality.
        f.Scene.Host.RunSeconds(40, 0.25);
        Assert.Equal(0f, f.Facade.no_touch_duration);
        f.Scene.Host.Input.Release();
        f.Scene.Host.RunFrame(0.25); // the release frame starts the count

        // The release frame and these 59 make 60 steps of 0.25, exactly 15 seconds, which is not
        // yet enough. The next frame reaches 15.25, shows the ad and sets the timer back to 0.
        f.Scene.Host.RunFrames(59, 0.25); // 15.0 s exactly
        Assert.Equal(15f, f.Facade.no_touch_duration);
        Assert.Equal(0, f.Facade.adscount);

        f.Scene.Host.RunFrame(0.25);
        Assert.Equal(1, f.Facade.adscount);
        Assert.Equal(0f, f.Facade.no_touch_duration);
        Assert.Contains("level 6 int at no_touch", f.AttributionNames());
    }

    [Fact]
    public void The_no_touch_timer_counts_game_time_so_it_stands_still_while_the_game_is_paused()
    {
        using var f = new FacadeScene(prepare: s => Answered(s, true)).Started();
        f.Runtime.Time.TimeScale = 0f;
        float before = f.Facade.no_touch_duration;

        // Twice the limit passes on the host's clock, so a timer running on unscaled time would
        // have shown an ad.
        f.Scene.RunSeconds(30);

        Assert.Equal(before, f.Facade.no_touch_duration);
        Assert.Equal(0, f.Facade.adscount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_who_answered_before_gets_no_consent_canvas_and_their_answer_reaches_the_network_at_once(bool consent)
    {
        using var f = new FacadeScene(prepare: s => Answered(s, consent));

        f.Facade.Init();

        Assert.Null(f.Facade.canvasGDPR_instance);
        // Checked before any frame runs: the answer is handed over inside Init, while the start
        // may take up to the 1.1 seconds allowed below.
        Assert.Equal(consent, f.Network.Consent);
        f.Scene.RunSeconds(1.1);
        Assert.True(f.Network.IsStarted);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)] // anything but exactly 1 is "never answered"
    public void Until_the_player_answers_the_consent_popup_the_network_is_not_started(int rate)
    {
        using var f = new FacadeScene(prepare: s => s.SetInt(PopupGDPR.RateKey, rate));

        f.Facade.Init();
        // A stored answer gets the network started within 1.1 seconds, so 3 seconds without a
        // start shows that it is waiting for the player.
        f.Scene.RunSeconds(3);

        var canvas = f.Facade.canvasGDPR_instance;
        Assert.NotNull(canvas);
        Assert.False(f.Network.IsStarted);
        Assert.Null(f.Network.Consent);

        f.Scene.Host.ClickUi("btn_yes");
        f.Scene.RunSeconds(3);

        Assert.True(f.Network.IsStarted);
        Assert.True(f.Network.Consent);
        Assert.Null(f.Facade.canvasGDPR_instance);
        Assert.True(canvas!.IsDestroyed);
    }

    [Fact]
    public void A_second_facade_in_a_reloaded_scene_removes_itself_and_leaves_the_first_in_charge_with_its_count()
    {
        using var f = new FacadeScene(prepare: s => Answered(s, true)).Started();
        var first = f.Facade;
        // Gives the first facade a count of 1, so keeping it through the reload can be told apart
        // from starting afresh.
        first.ShowInterstitial(0, where.play);

        f.Scene.Reload();

        Assert.Equal(2, f.Built.Count);
        Assert.True(f.Built[1].IsDestroyed);
        Assert.Same(first, AdsAdapter.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, first.adscount);
        Assert.NotNull(first.adapter);
    }

    [Fact]
    public void A_stopped_attribution_service_or_analytics_that_is_not_ready_each_miss_the_event_and_the_other_still_gets_it()
    {
        using var f = new FacadeScene(prepare: s => Answered(s, true), analyticsReady: false).Started();
        f.Facade.ShowInterstitial(1, where.play);
        // The first ad sends three events: unique_user, the placement and the total.
        Assert.Equal(3, f.AttributionNames().Count);
        Assert.Empty(f.AnalyticsNames());

        AnalyticsRemote.initialized = true;
        f.Attribution.SetStopped(true);
        f.Facade.ShowInterstitial(1, where.play);
        Assert.Equal(3, f.AttributionNames().Count);
        // Analytics gets two events and no unique_user. That one went out with the first ad while
        // analytics was not ready, and it is not sent again.
        Assert.Equal(["level 1 int at play", "ads_count 2 at level 1 at play"], f.AnalyticsNames());
    }

    [Fact]
    public void An_error_from_the_attribution_service_is_logged_with_its_stack_skips_analytics_and_the_ad_is_still_shown_and_counted()
    {
        using var f = new FacadeScene(prepare: s => Answered(s, true)).Started();
        f.Attribution.ThrowOnSend = new InvalidOperationException("attribution is down");

        f.Facade.ShowInterstitial(5, where.retry);

        Assert.Equal(AdKind.Interstitial, f.Presenter.Current!.Kind);
        Assert.Equal(1, f.Facade.adscount);
        // Attribution is tried before analytics within the same report, so its exception means
        // that analytics never gets the event.
        Assert.Empty(f.AnalyticsNames());
        var errors = f.Scene.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Line.Contains("AdsAdapter > reporting", StringComparison.Ordinal)).ToList();
        // One error for each of the three events: a failure in one report does not stop the next
        // from being tried.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("   at ", e.Line, StringComparison.Ordinal));
    }

    [Fact]
    public void A_release_build_switches_the_log_off_for_the_whole_app_but_errors_still_reach_the_log_file()
    {
        var file = new MemoryLogSink();
        using var f = new FacadeScene(developmentBuild: false);
        // The scene has already switched the log off by now. This sink asks to keep errors all the
        // same, so it gets the error line and not the info line.
        f.Runtime.Log.AddSink(file, keepsErrorsWhenOff: true);

        f.Runtime.Log.Info("an info line");
        f.Runtime.Log.Error("an error line");

        Assert.False(f.Runtime.Log.Enabled);
        // Cuts each line just after its first closing bracket and space, leaving the bare message
        // to compare.
        Assert.Equal(["an error line"], file.Lines.Select(l => l.Line[(l.Line.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
        Assert.Contains(f.Scene.Log.Lines, l => l.Line.Contains("release build: the log is switched off", StringComparison.Ordinal));
    }
}
