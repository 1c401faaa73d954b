using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Ragfall.Engine;
using Ragfall.Game;
using Ragfall.Services;

namespace Ragfall.Bench;

/// <summary>
/// Frames of the real game scene (level 1, before the push) with the ads layer running, headless:
/// with no ad up, with the banner, and with a full-window interstitial or rewarded video counting
/// down over it. Consent was answered in an earlier run, so the network is started in the set-up.
/// The Allocated column is bytes per frame and should read 0; the set-up prints how many graphics
/// the UI draws in each case (the ad covers the game's own screens, which are then not drawn).
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class AdOverlayFrameBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int Frames = 240;

    public enum Shown { Nothing, Banner, Interstitial, RewardedVideo }

    [Params(Shown.Nothing, Shown.Banner, Shown.Interstitial, Shown.RewardedVideo)]
    public Shown Ad { get; set; }

    private HeadlessHost? _host;

    [IterationSetup]
    public void Show()
    {
        _host?.Dispose();
        typeof(LevelControl).Assembly.GetType("Ragfall.Game.GameStatics", throwOnError: true)!
            .GetMethod("Reset", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!.Invoke(null, null);
        UIController.level_select = 0;
        var store = new MemoryStore();
        // Both consent questions answered yes before.
        store.SetInt(PopupGDPR.RateKey, 1);
        store.SetInt(PopupGDPR.ValueKey, 1);
        store.SetInt(CMPManager.ShownKey, 1);
        store.SetString(LocalConsent.ChoiceKey, LocalConsent.Agreed);
        var log = new Log { MinimumLevel = LogLevel.Warning };
        // Ads long enough to stay up through the measured frames.
        var settings = new ServiceSettings
        {
            Ads = new AdNetworkSettings { HouseAdSeconds = 60, InterstitialCloseAfterSeconds = 60, BannerRefreshSeconds = 0 },
            Notifications = new NotificationSettings { DesktopNotifications = false },
        };
        var desktop = DesktopServices.Create(settings, store, log, seed: 7, locale: new FixedDeviceLocale(CultureInfo.GetCultureInfo("en-GB"), TimeZoneInfo.Utc),
            analytics: new RecordingAnalytics(), attribution: new RecordingAttribution());
        var services = new GameServices { Analytics = desktop.Analytics, StorePage = new StorePage(new RecordingUrlOpener()), Desktop = desktop };
        var host = new HeadlessHost(new GameSceneBuilder(services), store, seed: 7, log: log);
        host.Start();
        // Past the start of the network and its first loads, and the launch's app-open ad.
        host.RunSeconds(6, FrameSeconds);
        var presenter = host.Runtime.FindObjectOfType<HouseAdPresenter>() ?? throw new InvalidOperationException("no ad screens");
        if (presenter.Current is not null) presenter.PressClose();
        host.RunFrames(2, FrameSeconds);
        var ads = AdsAdapter.Instance ?? throw new InvalidOperationException("no ads facade");
        switch (Ad)
        {
            case Shown.Banner: ads.ShowBanner(); break;
            case Shown.Interstitial: ads.ShowInterstitial(0, where.play); break;
            case Shown.RewardedVideo: ads.ShowRewardedVideo(null, () => throw new InvalidOperationException("no video"), 0, where.bonus_coin_win); break;
        }
        host.RunSeconds(1, FrameSeconds);
        bool up = Ad switch
        {
            Shown.Banner => presenter.Banner is not null,
            Shown.Interstitial or Shown.RewardedVideo => presenter.Current is not null,
            _ => presenter.Current is null,
        };
        if (!up) throw new InvalidOperationException($"the {Ad} is not on screen");
        Console.WriteLine($"// {Ad}: {host.Runtime.Ui.BuildDrawList().Count} graphics drawn");
        _host = host;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => _host!.RunFrames(Frames, FrameSeconds);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
