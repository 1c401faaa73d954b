/*
 * Runs the local app-open ad service against a hand-driven clock and a headless presenter, so no
 * test waits for real time or needs a window. The nested fixture wires log, clock, stage,
 * presenter and service together, and each test builds its own. Initialization and loading answer
 * through callbacks, so the fixture advances the clock before reading what they stored. The events
 * of a shown ad, by contrast, are checked without moving the clock.
 */
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class LocalAppOpenAdsTests
{
    private sealed class Fixture
    {
        public Fixture(AdNetworkSettings? settings = null)
        {
            var log = new Log().AddSink(Log);
            Clock = new ServiceClock(log);
            var stage = new HouseAdStage(log);
            stage.Attach(Presenter);
            Ads = new LocalAppOpenAds(settings ?? new AdNetworkSettings(), Clock, stage, log, new GameRandom(3));
        }

        /// <summary>
        /// Property initializers run before the constructor body, so the log sink and presenter
        /// already exist when the constructor wires them in.
        /// </summary>
        public MemoryLogSink Log { get; } = new();
        public ServiceClock Clock { get; }
        public HeadlessAdPresenter Presenter { get; } = new();
        public LocalAppOpenAds Ads { get; }

        public (AppOpenAd? Ad, AdError? Error) Load(string unit)
        {
            (AppOpenAd?, AdError?) result = (null, null);
            // Tells a callback that never ran apart from one that ran, since the result starts out
            // as two nulls.
            bool done = false;
            Ads.Load(unit, (ad, error) =>
            {
                result = (ad, error);
                done = true;
            });
            Clock.Advance(Clock.Now + Ads.Settings.LoadSeconds);
            Assert.True(done);
            return result;
        }

        /// <summary>
        /// Must come before any load that is expected to get past NotStarted. Returns the fixture
        /// so that it can be chained onto the constructor.
        /// </summary>
        public Fixture Started()
        {
            bool ready = false;
            Ads.Initialize(r => ready = r);
            Clock.Advance(Clock.Now + Ads.Settings.LoadSeconds);
            Assert.True(ready);
            return this;
        }
    }

    [Fact]
    public void A_load_before_the_start_or_for_another_unit_fails_with_its_code()
    {
        var f = new Fixture();
        Assert.Equal(AdErrorCodes.NotStarted, f.Load("ragfall-app-open").Error!.Code);

        f.Started();
        Assert.Equal(AdErrorCodes.UnknownAdUnit, f.Load("someone-else").Error!.Code);
        // The service is started and the unit is known, so a fill rate of 0 is what makes this
        // load fail.
        Assert.Equal(AdErrorCodes.NoFill, new Fixture(new AdNetworkSettings { FillRate = 0 }).Started().Load("ragfall-app-open").Error!.Code);
    }

    [Fact]
    public void A_shown_ad_opens_records_its_impression_pays_in_micros_and_closes_once()
    {
        var f = new Fixture(new AdNetworkSettings { AppOpenPrice = 0.0065 }).Started();
        var ad = f.Load("ragfall-app-open").Ad!;
        var events = new List<string>();
        ad.FullScreenContentOpened += () => events.Add("opened");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Paid += v => events.Add($"paid {v.ValueMicros} {v.CurrencyCode}");
        ad.Clicked += () => events.Add("clicked");
        ad.FullScreenContentClosed += () => events.Add("closed");
        ad.FullScreenContentFailed += e => events.Add($"failed {e.Code}");
        Assert.True(ad.CanShowAd());
        Assert.Contains("ragfall-app-open", ad.GetResponseInfo());

        ad.Show();
        Assert.Equal(AdKind.AppOpen, f.Presenter.Current!.Kind);
        Assert.Equal(0, f.Presenter.Current.CloseAfterSeconds);
        f.Presenter.Click();
        f.Presenter.CloseEarly();
        // The price of 0.0065 is reported in millionths: 0.0065 × 1,000,000 = 6500.
        Assert.Equal(["opened", "impression", "paid 6500 USD", "clicked", "closed"], events);

        Assert.False(ad.CanShowAd());
        events.Clear();
        ad.Show();
        // Showing a used ad raises nothing inside the call; its failure arrives once the clock
        // moves.
        Assert.Empty(events);
        f.Clock.Advance(f.Clock.Now + 0.02);
        Assert.Equal([$"failed {AdErrorCodes.Used}"], events);
    }

    [Fact]
    public void The_app_state_notifier_passes_on_changes_only()
    {
        var notifier = new Fixture().Ads.AppState;
        var seen = new List<AppState>();
        notifier.StateChanged += seen.Add;

        notifier.Report(AppState.Foreground);
        notifier.Report(AppState.Background);
        notifier.Report(AppState.Background);
        notifier.Report(AppState.Foreground);

        // Four reports give two events: the opening Foreground and the repeated Background change
        // nothing.
        Assert.Equal([AppState.Background, AppState.Foreground], seen);
    }
}
