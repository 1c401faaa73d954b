/*
 * Steps the app open ad manager through a headless scene and checks when an ad is loaded, shown,
 * held back or left stale. Each test makes a Fixture, which builds the scene, takes the manager
 * from its static Instance and starts it with Init. The test then moves the clock and the focus by
 * hand and reads the outcome from the presenter's Shown list and from the log.
 */
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Ads;

/// <summary>
/// AppOpenAdManager.Instance is static, and xUnit does not run classes of the same collection in
/// parallel.
/// </summary>
[Collection(UIRootCollection.Name)]
public class AppOpenAdManagerTests
{
    private const double Frame = 0.125; // exact in binary, so the game clock lands on 5.0 exactly

    private sealed class Fixture : IDisposable
    {
        /// <param name="loadSeconds">the start and the load each take this long, so the first ad is in at twice it</param>
        public Fixture(double loadSeconds, double fillRate = 1)
        {
            // The scene has to come first: its builder adds the manager that Instance returns just
            // below.
            Scene = new ServiceScene((s, runtime) => new SceneObject(runtime, "AppOpen").AddComponent(new AppOpenAdManager(s.Services.AppOpenAds)),
                new ServiceSettings { Ads = new AdNetworkSettings { LoadSeconds = loadSeconds, FillRate = fillRate } });
            Manager = AppOpenAdManager.Instance!;
            Manager.Init();
        }

        public ServiceScene Scene { get; }
        public AppOpenAdManager Manager { get; }
        public HeadlessAdPresenter Presenter => Scene.Presenter;
        /// <summary>
        /// Counts loads by their log text, so rewording that message in the manager would make this
        /// read 0.
        /// </summary>
        public int Loads => Scene.Log.Lines.Count(l => l.Line.Contains("Loading the app open ad.", StringComparison.Ordinal));

        public void Run(double seconds) => Scene.Host.RunSeconds(seconds, Frame);

        /// <summary>
        /// Runs one frame after each focus change, so the return comes exactly one Frame after the
        /// leave; the freshness test subtracts that.
        /// </summary>
        public void LeaveAndComeBack()
        {
            Scene.Runtime.SetFocused(false);
            Scene.Host.RunFrame(Frame);
            Scene.Runtime.SetFocused(true);
            Scene.Host.RunFrame(Frame);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(2.5, true)]    // in at 5.0 s of game time: still the launch
    [InlineData(2.5625, false)] // in at 5.125 s: too late, it waits for the next return
    public void An_ad_that_loads_by_five_seconds_of_game_time_is_shown_at_launch_and_a_later_one_waits_for_the_return_to_the_foreground(double load, bool atLaunch)
    {
        using var f = new Fixture(load);

        // Ends half a frame after the ad is due: 5.0625 s for a load of 2.5, 5.1875 s for 2.5625.
        f.Run(2 * load + Frame / 2);

        Assert.NotNull(f.Manager.appOpenAd);
        Assert.Equal(atLaunch ? 1 : 0, f.Presenter.Shown.Count);
        Assert.Equal(atLaunch, f.Manager.showdOnStart);
        if (atLaunch) return;

        f.LeaveAndComeBack();
        Assert.Equal(AdKind.AppOpen, Assert.Single(f.Presenter.Shown).Kind);
    }

    [Fact]
    public void Time_in_a_paused_game_does_not_count_against_the_launch_window()
    {
        using var f = new Fixture(3);
        // The ad is in at 6 s, too late for a launch show if game time ran; at scale 0 the game
        // clock stands still while the load goes on.
        f.Scene.Runtime.Time.TimeScale = 0f;

        f.Run(6.5);

        Assert.Single(f.Presenter.Shown);
    }

    [Fact]
    public void After_the_launch_show_closes_the_next_ad_loads_at_once_but_shows_only_on_the_next_return()
    {
        using var f = new Fixture(1);
        f.Run(2.1);
        Assert.Single(f.Presenter.Shown);

        f.Presenter.CloseEarly();
        // Only the load's 1 s has to pass this time, as the network has already started.
        f.Run(1.1);

        Assert.Equal(2, f.Loads);
        Assert.True(f.Manager.IsAdAvailable);
        Assert.Single(f.Presenter.Shown);
        f.LeaveAndComeBack();
        Assert.Equal(2, f.Presenter.Shown.Count);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(60, false)]
    public void An_ad_is_fresh_for_four_hours_on_the_engines_clock_and_a_stale_one_is_neither_shown_nor_replaced(double pastFourHours, bool shown)
    {
        using var f = new Fixture(3); // in at 6 s: not a launch show
        f.Run(6.1);
        Assert.Empty(f.Presenter.Shown);

        Assert.Equal(6f + AppOpenAdManager.FreshSeconds, f.Manager._expireTime);

        // The return comes one frame after the leave: land it this far past the four hours.
        double now = f.Scene.Runtime.Time.RealtimeSinceStartup;
        // One long frame covers the wait. LeaveAndComeBack adds the last Frame, so the return
        // falls on _expireTime + pastFourHours; the 0 row lands on the expiry itself and already
        // counts as stale.
        f.Scene.Host.RunFrame(f.Manager._expireTime + pastFourHours - now - Frame);
        f.LeaveAndComeBack();

        Assert.Equal(shown ? 1 : 0, f.Presenter.Shown.Count);
        Assert.Equal(1, f.Loads);
    }

    [Fact]
    public void A_failed_load_is_logged_and_not_tried_again()
    {
        // The load fails at about 1 s, which leaves 4 s and a return in which a second attempt
        // would show up in Loads.
        using var f = new Fixture(0.5, fillRate: 0);

        f.Run(5);
        f.LeaveAndComeBack();

        Assert.Equal(1, f.Loads);
        Assert.Contains(f.Scene.Log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("app open ad failed to load an ad with error : ", StringComparison.Ordinal));
        Assert.Empty(f.Presenter.Shown);
    }

    [Fact]
    public void A_newer_manager_takes_charge_with_the_ad_and_the_older_one_lets_go_so_a_return_shows_it_once()
    {
        using var f = new Fixture(3);
        f.Run(6.1);
        var first = f.Manager;

        var second = new SceneObject(f.Scene.Runtime, "AppOpen 2").AddComponent(new AppOpenAdManager(f.Scene.Services.AppOpenAds));
        Assert.Same(second, AppOpenAdManager.Instance);
        Assert.NotNull(second.appOpenAd);
        Assert.Null(first.appOpenAd);

        f.LeaveAndComeBack();
        Assert.Single(f.Presenter.Shown);
        f.Presenter.CloseEarly();
        f.Run(3.1);

        // One load by each manager: had both reacted to the close, there would be three.
        Assert.Equal(2, f.Loads);
        Assert.True(second.IsAdAvailable);
        // The test has not called Init on this manager before, yet the call is logged as a repeat:
        // the started state holds across managers.
        second.Init();
        Assert.Contains(f.Scene.Log.Lines, l => l.Line.Contains("AppOpenAdManager: Init runs once", StringComparison.Ordinal));
    }
}
