using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// Opens one of the game's screens on the first frame, for screenshots and for a quick look at
/// one screen. Each screen is one row of the table below; a screen that comes later joins it.
/// </summary>
public sealed class ScreenOpener : Behaviour
{
    private sealed record Entry(string Name, string Description, bool ShowsMadeUpResult, Func<ScreenOpener, string?> Open)
    {
        /// <summary>Whether the launch's consent steps and ads come first, as they do when the game starts.</summary>
        public bool StartsAsTheGameDoes { get; init; }
    }

    // Open returns null when the screen is showing, else why it could not be shown.
    private static readonly Entry[] Table =
    [
        new("home", "the level screen as the game starts", false, _ => null) { StartsAsTheGameDoes = true },
        new("level-select", "the level grid", false, o => o.Show(o.Root?.LevelPopup, "level select")),
        new("settings", "sound, music and vibration", false, o => o.Show(o.Root?.SettingPopup, "settings")),
        new("rating", "the rating popup", false, o => o.Show(o.Root?.RatingPopup, "rating")),
        new("win", "the win screen, for a made-up score", true, o => o.ShowResult(win: true)),
        new("lose", "the lose screen, for a made-up score", true, o => o.ShowResult(win: false)),
        new("shop", "the outfit shop", false, o => o.Show(o.Root?.OutfitPopup, "outfit shop")),
        new("finale", "the congratulation after the last level", false, o => o.Show(o.Root?.FinalePopup, "finale")),
        new("star-offer", "the star-unlock outfit offer over the win screen, for a made-up score", true, o => o.ShowStarOffer()),
        new("loading", "the launch overlay with its progress bar", false, o => o.ShowLoading()) { StartsAsTheGameDoes = true },
        new("consent", "the consent form (its answer is not kept)", false, o => o.ShowConsentForm()) { StartsAsTheGameDoes = true },
        new("ad-consent", "the consent question asked before ads start", false, o => o.ShowAdConsent()) { StartsAsTheGameDoes = true },
    ];

    /// <summary>The names <see cref="ScreenName"/> may take, in the order the help lists them.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Table, e => e.Name);

    /// <summary>One line per screen: its name and what it shows.</summary>
    public static IReadOnlyList<string> Descriptions { get; } = Array.ConvertAll(Table, e => $"{e.Name}: {e.Description}");

    public static bool IsKnown(string? name) => Find(name) is not null;

    /// <summary>
    /// Whether the screen shows a result that was not played. The win screen records the stars it
    /// shows, so such a run must play on a copy of the progress.
    /// </summary>
    public static bool ShowsMadeUpResult(string? name) => Find(name)?.ShowsMadeUpResult ?? false;

    /// <summary>
    /// Whether a run opening this screen starts with the launch's consent questions and ads. A look at
    /// one screen (settings, the shop, a result) goes without them, so the screen asked for is the
    /// one on top; nothing about consent is stored by such a run.
    /// </summary>
    public static bool StartsAsTheGameDoes(string? name) => name is null || (Find(name)?.StartsAsTheGameDoes ?? true);

    /// <summary>The share of the target the made-up results show: a two-star win and a near miss.</summary>
    public const float MadeUpWinShare = 2.5f;
    public const float MadeUpLoseShare = 0.65f;

    public string ScreenName { get; init; } = "home";

    /// <summary>Whether the screen opened; null until the first frame has run.</summary>
    public bool? Opened { get; private set; }

    private UIController? Root => UIController.instace;

    protected override void Update()
    {
        // Runs after the level flow's start, so the level and its doll are there.
        var entry = Find(ScreenName);
        string? failure = entry is null ? $"there is no screen named '{ScreenName}'" : entry.Open(this);
        Opened = failure is null;
        if (failure is null) Runtime.Log.Info($"opened the {ScreenName} screen");
        else Runtime.Log.Error($"could not open the {ScreenName} screen: {failure}");
        Runtime.Destroy(SceneObject);
    }

    private static Entry? Find(string? name)
    {
        foreach (var e in Table)
            if (string.Equals(e.Name, name, StringComparison.Ordinal)) return e;
        return null;
    }

    private string? Show(Popup? popup, string what)
    {
        if (popup is null) return $"the {what} screen is not in the scene";
        popup.Show(null);
        return null;
    }

    private const string NoAdsLayer = "this run has no ads and consent layer (it needs the desktop services)";

    private string? ShowLoading()
    {
        if (Runtime.FindObjectOfType<PopupLoadingAds>(includeInactive: true) is not { } overlay) return NoAdsLayer;
        overlay.Show();
        return null;
    }

    private string? ShowConsentForm()
    {
        if (Runtime.FindObjectOfType<ConsentFormScreen>(includeInactive: true) is not { } form) return NoAdsLayer;
        var log = Runtime.Log;
        form.ShowForm(ConsentFormPage.Consent, answer => log.Info($"consent screen: {answer} (opened for a look; the answer is not kept)"));
        return null;
    }

    private string? ShowAdConsent()
    {
        if (AdsAdapter.Instance?.canvas_GDPR is not { } make) return NoAdsLayer;
        if (AdsAdapter.Instance.canvasGDPR_instance is not null) return null;
        // The real question over the real network: an answer here is the player's answer.
        make(Runtime);
        return null;
    }

    private string? ShowStarOffer()
    {
        if (ShowResult(win: true) is { } failure) return failure;
        var offer = Root!.NewOutfitPopup;
        if (offer is null) return "the star offer is not in the scene";
        offer.Show(null);
        // With every outfit owned there is nothing to offer and the popup closes at once.
        return offer.Offered is null ? "every outfit is owned, so there is nothing to offer" : null;
    }

    private string? ShowResult(bool win)
    {
        var root = Root;
        if (root is null) return "the scene has no UI root";
        var level = Runtime.FindObjectOfType<LevelControl>();
        if (level?.data is not { } data) return "no level is loaded";
        Popup? popup = win ? root.WinPopup : root.LosePopup;
        if (popup is null) return $"the {(win ? "win" : "lose")} screen is not in the scene";

        // As at the end of a level: the doll can no longer be aimed at behind the popup.
        if (Runtime.FindObjectOfType<BodyControl>() is { } body) body.endgame = true;
        level.totalForce = (int)MathF.Round(data.target * (win ? MadeUpWinShare : MadeUpLoseShare));
        popup.Show(level);
        return null;
    }
}
