/*
 * Wires a `LocalAdNetwork` to test doubles so that ad flows run without a window or real waiting.
 * The constructor builds log, clock, stage and network in that order and subscribes to the
 * network's events before anything is started, so the order of reports can be read from `Events`.
 * Time moves when a test calls `Run`; loads and delayed failures are reported from there, while a
 * successful show reports inside the call. Most tests begin with `Started()`.
 */
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

/// <summary>The ad network with a headless presenter, a store and a clock the test advances by hand; every event is written to <see cref="Events"/>.</summary>
internal sealed class AdFixture
{
    public AdFixture(AdNetworkSettings? settings = null, bool presenter = true, int seed = 1, IKeyValueStore? store = null)
    {
        Log = new Log().AddSink(LogSink);
        Clock = new ServiceClock(Log);
        Stage = new HouseAdStage(Log);
        // The presenter object exists either way; without attaching it the stage has nothing to
        // draw on, and a test can attach it later.
        if (presenter) Stage.Attach(Presenter);
        // Passing the same store to two fixtures imitates two runs of the game on one device.
        Store = store ?? new MemoryStore();
        Network = new LocalAdNetwork(settings ?? new AdNetworkSettings(), Clock, Stage, Store, Log, new GameRandom(seed));
        var n = Network;
        n.InitCompleted += () => Events.Add("init completed");
        n.BannerLoaded += () => Events.Add("banner loaded");
        n.BannerLoadFailed += e => Events.Add($"banner load failed {e.Code}");
        n.BannerClicked += () => Events.Add("banner clicked");
        n.BannerScreenPresented += () => Events.Add("banner screen presented");
        n.BannerScreenDismissed += () => Events.Add("banner screen dismissed");
        n.BannerLeftApplication += () => Events.Add("banner left application");
        n.InterstitialReady += () => Events.Add("interstitial ready");
        n.InterstitialLoadFailed += e => Events.Add($"interstitial load failed {e.Code}");
        n.InterstitialShowSucceeded += () => Events.Add("interstitial show succeeded");
        n.InterstitialShowFailed += e => Events.Add($"interstitial show failed {e.Code}");
        n.InterstitialClicked += () => Events.Add("interstitial clicked");
        n.InterstitialOpened += () => Events.Add("interstitial opened");
        n.InterstitialClosed += () => Events.Add("interstitial closed");
        n.RewardedVideoOpened += () => Events.Add("rewarded opened");
        n.RewardedVideoClosed += () => Events.Add("rewarded closed");
        n.RewardedVideoAvailabilityChanged += a => Events.Add($"rewarded available {a}");
        n.RewardedVideoStarted += () => Events.Add("rewarded started");
        n.RewardedVideoEnded += () => Events.Add("rewarded ended");
        n.RewardedVideoRewarded += p => Events.Add($"rewarded {p.RewardName} {p.RewardAmount}");
        n.RewardedVideoShowFailed += e => Events.Add($"rewarded show failed {e.Code}");
        n.RewardedVideoClicked += p => Events.Add("rewarded clicked");
        n.ImpressionDataReady += d => Events.Add($"impression data ready {d.AdUnit}");
        n.ImpressionSuccess += d =>
        {
            // Kept whole as well as in text form, so tests can check price and placement.
            Impressions.Add(d);
            Events.Add($"impression {d.AdUnit}");
        };
    }

    public MemoryLogSink LogSink { get; } = new();
    public Log Log { get; }
    public ServiceClock Clock { get; }
    public HouseAdStage Stage { get; }
    public HeadlessAdPresenter Presenter { get; } = new();
    public IKeyValueStore Store { get; }
    public LocalAdNetwork Network { get; }
    public List<string> Events { get; } = new();
    public List<ImpressionData> Impressions { get; } = new();

    public double Now => Clock.Now;

    /// <summary>Moves the clock on in steps of a 60 Hz frame, as the game would.</summary>
    public void Run(double seconds)
    {
        double end = Clock.Now + seconds;
        while (Clock.Now < end)
        {
            double next = Clock.Now + 1.0 / 60;
            // The last step is cut to land exactly on the end: 0.02 s is one step of 1/60 and one
            // of about 0.0033. The small tolerance avoids a leftover sliver of a step from
            // rounding. Zero or negative seconds do not advance the clock at all.
            Clock.Advance(next > end - 1e-9 ? end : next);
        }
    }

    /// <summary>Starts the network as the mediation adapter does, and waits for it.</summary>
    public AdFixture Started()
    {
        Network.SetClientSideRewardCallbacks(true);
        Assert.True(Network.Init(AdNetworkSettings.DefaultAppKey));
        // Exactly one load latency, enough for the start itself. The first rewarded video begins
        // loading after it and needs a further latency.
        Run(Network.Settings.LoadSeconds);
        Assert.True(Network.IsStarted);
        // Drops the start's own reports, so a test sees what it caused itself.
        Events.Clear();
        return this;
    }

    public List<string> TakeEvents()
    {
        // Copied before clearing; handing out the list itself would give the caller an empty one.
        var copy = Events.ToList();
        Events.Clear();
        return copy;
    }
}
