namespace Ragfall.Services;

/// <summary>Settings of the local ad network and its house ads. The defaults fill every request after a second.</summary>
public sealed record AdNetworkSettings
{
    public const string DefaultAppKey = "7f3a9c21e";

    /// <summary>Identifies the app to the network: 9 lower-case hexadecimal characters.</summary>
    public string AppKey { get; init; } = DefaultAppKey;

    /// <summary>The name reported as the mediation platform with every impression.</summary>
    public string PlatformName { get; init; } = "ragfall_local";

    /// <summary>Share of loads that get an ad, 0 (never) to 1 (always).</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>How long starting the network and each load take.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Makes every load fail with <see cref="AdErrorCodes.LoadFailed"/>.</summary>
    public bool FailLoads { get; init; }

    /// <summary>Makes every show fail with <see cref="AdErrorCodes.ShowFailed"/>.</summary>
    public bool FailShows { get; init; }

    /// <summary>Length of a house interstitial, rewarded video or app-open ad: short, this is a desktop game.</summary>
    public double HouseAdSeconds { get; init; } = 5.0;

    /// <summary>When an interstitial's close control appears; a rewarded video may be closed at any time but pays only at the end.</summary>
    public double InterstitialCloseAfterSeconds { get; init; } = 2.0;

    /// <summary>A banner on screen is replaced by a fresh one this often; 0 keeps the first.</summary>
    public double BannerRefreshSeconds { get; init; } = 30.0;

    /// <summary>Revenue of one impression, in US dollars, per kind.</summary>
    public double BannerPrice { get; init; } = 0.0004;
    public double InterstitialPrice { get; init; } = 0.008;
    public double RewardedPrice { get; init; } = 0.015;
    public double AppOpenPrice { get; init; } = 0.006;

    /// <summary>The one app-open ad unit the network serves.</summary>
    public string AppOpenAdUnit { get; init; } = "ragfall-app-open";

    public double PriceOf(AdKind kind) => kind switch
    {
        AdKind.Banner => BannerPrice,
        AdKind.Interstitial => InterstitialPrice,
        AdKind.RewardedVideo => RewardedPrice,
        _ => AppOpenPrice,
    };

    /// <summary>Throws when a value is out of its range; values read from the settings file are already clamped to it.</summary>
    public void Validate()
    {
        Check(FillRate >= 0 && FillRate <= 1, nameof(FillRate), FillRate, "0 to 1");
        Check(LoadSeconds >= MinLoadSeconds && LoadSeconds <= 600, nameof(LoadSeconds), LoadSeconds, $"{MinLoadSeconds} to 600");
        Check(HouseAdSeconds >= 1 && HouseAdSeconds <= 120, nameof(HouseAdSeconds), HouseAdSeconds, "1 to 120");
        Check(InterstitialCloseAfterSeconds >= 0 && InterstitialCloseAfterSeconds <= 120, nameof(InterstitialCloseAfterSeconds), InterstitialCloseAfterSeconds, "0 to 120");
        Check(BannerRefreshSeconds >= 0 && BannerRefreshSeconds <= 3600, nameof(BannerRefreshSeconds), BannerRefreshSeconds, "0 to 3600");
        foreach (var kind in Enum.GetValues<AdKind>())
            Check(double.IsFinite(PriceOf(kind)) && PriceOf(kind) >= 0 && PriceOf(kind) <= 100, kind + " price", PriceOf(kind), "0 to 100");
        ArgumentException.ThrowIfNullOrWhiteSpace(PlatformName, nameof(PlatformName));
        ArgumentException.ThrowIfNullOrWhiteSpace(AppOpenAdUnit, nameof(AppOpenAdUnit));
        ArgumentNullException.ThrowIfNull(AppKey, nameof(AppKey));
    }

    /// <summary>The shortest load: a failed load is reported no sooner, so an immediate reload waits at least this long.</summary>
    public const double MinLoadSeconds = 0.1;

    private static void Check(bool ok, string name, double value, string range)
    {
        if (!ok) throw new ArgumentOutOfRangeException(name, value, $"{name} must be {range}");
    }
}
