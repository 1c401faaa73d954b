using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// The UI root: the player's progress, read from and written to the store on every access, and
/// the references to every screen and counter. One lives per scene; the first one stays.
/// </summary>
public sealed class UIController : Behaviour
{
    private readonly IAnalytics _analytics;

    public UIController(IAnalytics analytics) => _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));

    /// <summary>The analytics service the game's events go to.</summary>
    internal IAnalytics Analytics => _analytics;

    /// <summary>The live root (the name is spelled this way throughout the game).</summary>
    public static UIController? instace { get; private set; }

    /// <summary>Zero-based level to load next; outlives scene reloads. -1 until the first root reads the unlocked level.</summary>
    public static int level_select { get; set; } = -1;

    // Screens and counters, set by the scene builder.
    public WinPopup? WinPopup { get; set; }
    public LosePopup? LosePopup { get; set; }
    public LevelPopup? LevelPopup { get; set; }
    public FinalePopup? FinalePopup { get; set; }
    public SettingPopup? SettingPopup { get; set; }
    public RatingPopup? RatingPopup { get; set; }
    public NotiPopup? NotiPopup { get; set; }
    public OutfitPopup? OutfitPopup { get; set; }
    public NewOutfitPopup? NewOutfitPopup { get; set; }
    public PanelMoney? PanelMoney { get; set; }
    public PanelMoney? PanelStar { get; set; }
    public SceneObject? btn_outfit { get; set; }
    public SceneObject? btn_level { get; set; }

    /// <summary>The run's replays (the last push, the replay to play next), set by the scene builder; null in a scene without them.</summary>
    public ReplayDesk? Replays { get; set; }

    /// <summary>The match-width-or-height weight chosen for the canvas scaler when this root was created.</summary>
    public float CanvasMatchWeight { get; private set; } = 1f;

    private IKeyValueStore Store => Runtime.Store;

    protected override void Awake()
    {
        // Even a duplicate fits its own canvas before it goes.
        CanvasMatchWeight = CanvasMatch.For(Runtime.Screen.Width, Runtime.Screen.Height);

        if (IsLive(instace) && instace != this)
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        instace = this;
        if (level_select == -1) level_select = level_unlock;
    }

    // A best replay still being written when the game closes goes into the store before it does.
    protected override void OnApplicationQuit() => Replays?.Flush();

    protected override void Start()
    {
        // The switches live in the store; the audio player takes them up on the root's first frame.
        if (instace != this) return;
        SoundControl.instance?.ChangeSoundVolume();
        SoundControl.instance?.ChangeMusicVolume();
    }

    // A root left over from a reloaded scene, or from another runtime, no longer counts.
    private bool IsLive(UIController? root) =>
        root is not null && !root.IsDestroyed && !root.SceneObject.IsDestroyed && root.Runtime == Runtime;

    /// <summary>Puts the statics back to their state at process start, for tests that start the game again.</summary>
    internal static void ResetStatics()
    {
        instace = null;
        level_select = -1;
    }

    // ---- progress ----

    /// <summary>Zero-based index of the highest unlocked level.</summary>
    public int level_unlock
    {
        // A negative index would send the level flow outside its list; level 0 is always open.
        get => Math.Max(0, Store.GetInt("level_unlock", 0));
        set
        {
            Send("unlock_level", AnalyticsParameter.Int("unlock", value));
            Store.SetInt("level_unlock", value);
        }
    }

    /// <summary>Stars earned in a level: 0 before it is won, else 1 to 3.</summary>
    public int level_star(int level) => Store.GetInt(LevelStarKey(level), 0);

    public void level_star(int level, int stars) => Store.SetInt(LevelStarKey(level), stars);

    private static string LevelStarKey(int level) =>
        level >= 0 ? LevelStarKeys[level]
                   : throw new ArgumentOutOfRangeException(nameof(level), level, "a level index is 0 or more");

    private static readonly IndexedKeys LevelStarKeys = new("level_star_");

    /// <summary>Makes the progress keys of every level now, while a level loads, so its end writes its stars and best replay without making them.</summary>
    public static void PrepareLevelKeys(int levelCount)
    {
        LevelStarKeys.Prepare(levelCount);
        BestReplays.PrepareKeys(levelCount);
    }

    public int coin
    {
        get => Store.GetInt("coin", 0);
        set => Store.SetInt("coin", value);
    }

    public int star
    {
        get => Store.GetInt("star", 0);
        set => Store.SetInt("star", value);
    }

    public bool sound
    {
        get => GetBool("sound", true);
        set => SetBool("sound", value);
    }

    public bool music
    {
        get => GetBool("music", true);
        set => SetBool("music", value);
    }

    public bool vibrate
    {
        get => GetBool("vibrate", true);
        set => SetBool("vibrate", value);
    }

    /// <summary>The outfit worn in levels, as its <see cref="outfit"/> value.</summary>
    public int outfit_using
    {
        // Every outfit table is indexed by this; a value outside them falls back to the stickman.
        get
        {
            int v = Store.GetInt("outfit_using", (int)outfit.stickman);
            return OutfitKeys.IsValid(v) ? v : (int)outfit.stickman;
        }
        set
        {
            if (!OutfitKeys.IsValid(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "an outfit is 0 to 13");
            Send("using_character", AnalyticsParameter.String("name", ((outfit)value).ToString()));
            Store.SetInt("outfit_using", value);
        }
    }

    /// <summary>An outfit worn for one level only, or -1 for none.</summary>
    public int outfit_try
    {
        get
        {
            int v = Store.GetInt("outfit_try", -1);
            return OutfitKeys.IsValid(v) ? v : -1;
        }
        set
        {
            if (value != -1 && !OutfitKeys.IsValid(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "an outfit is 0 to 13, or -1 for none");
            Store.SetInt("outfit_try", value);
        }
    }

    /// <summary>The player has answered the rating popup.</summary>
    public bool rate_use
    {
        get => GetBool("rate_use", false);
        set => SetBool("rate_use", value);
    }

    /// <summary>The remotely switched consent flow is on. Reaches the store of the live root.</summary>
    public static bool on_off_CMP
    {
        get => LiveRoot().GetBool("Keyon_off_CMP", true);
        set => LiveRoot().SetBool("Keyon_off_CMP", value);
    }

    private static UIController LiveRoot() =>
        instace is { IsDestroyed: false } root ? root : throw new InvalidOperationException("there is no UI root in the scene");

    public bool IsOwned(outfit o) => GetBool(OutfitKeys.OwnedKey(o), o == outfit.stickman);

    public void SetOwned(outfit o, bool owned)
    {
        var key = OutfitKeys.OwnedKey(o);
        if (owned) Send("unlock_character", AnalyticsParameter.Int(OutfitKeys.UnlockParameterName(o), 1));
        SetBool(key, owned);
    }

    /// <summary>Rewarded videos watched towards an outfit; only video outfits have a counter.</summary>
    public int GetVideoCount(outfit o) => Store.GetInt(VideoKey(o), 0);

    public void SetVideoCount(outfit o, int count) => Store.SetInt(VideoKey(o), count);

    private static string VideoKey(outfit o) =>
        OutfitKeys.VideoKey(o) ?? throw new ArgumentException($"outfit {o} is not unlocked by videos", nameof(o));

    public bool stickman_owned { get => IsOwned(outfit.stickman); set => SetOwned(outfit.stickman, value); }
    public bool freddy_owned { get => IsOwned(outfit.freddy); set => SetOwned(outfit.freddy, value); }
    public bool duck_owned { get => IsOwned(outfit.duck); set => SetOwned(outfit.duck, value); }
    public bool dove_owned { get => IsOwned(outfit.dove); set => SetOwned(outfit.dove, value); }
    public bool llama_owned { get => IsOwned(outfit.llama); set => SetOwned(outfit.llama, value); }
    public bool woman_owned { get => IsOwned(outfit.woman); set => SetOwned(outfit.woman, value); }
    public bool robot_owned { get => IsOwned(outfit.robot); set => SetOwned(outfit.robot, value); }
    public bool car_owned { get => IsOwned(outfit.car); set => SetOwned(outfit.car, value); }
    public bool sea_fish_owned { get => IsOwned(outfit.rubber_sea); set => SetOwned(outfit.rubber_sea, value); }
    public bool rubber_duck_owned { get => IsOwned(outfit.rubber_duck); set => SetOwned(outfit.rubber_duck, value); }
    public bool fizzo_owned { get => IsOwned(outfit.fizzo); set => SetOwned(outfit.fizzo, value); }
    public bool guy_box1_owned { get => IsOwned(outfit.box_guy1); set => SetOwned(outfit.box_guy1, value); }
    public bool guy_box2_owned { get => IsOwned(outfit.box_guy2); set => SetOwned(outfit.box_guy2, value); }
    public bool guy_box3_owned { get => IsOwned(outfit.box_guy3); set => SetOwned(outfit.box_guy3, value); }

    public int freddy_video { get => GetVideoCount(outfit.freddy); set => SetVideoCount(outfit.freddy, value); }
    public int dove_video { get => GetVideoCount(outfit.dove); set => SetVideoCount(outfit.dove, value); }
    public int llama_video { get => GetVideoCount(outfit.llama); set => SetVideoCount(outfit.llama, value); }
    public int car_video { get => GetVideoCount(outfit.car); set => SetVideoCount(outfit.car, value); }
    public int rubber_duck_video { get => GetVideoCount(outfit.rubber_duck); set => SetVideoCount(outfit.rubber_duck, value); }
    public int fizzo_video { get => GetVideoCount(outfit.fizzo); set => SetVideoCount(outfit.fizzo, value); }

    // Only exactly 1 is true: anything else a damaged or foreign store holds reads as false.
    private bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    private void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    private void Send(string name, AnalyticsParameter parameter) => _analytics.LogEventSafely(Runtime.Log, name, parameter);

    // ---- home screen ----

    /// <summary>Play has begun: the home buttons go.</summary>
    public void SelectCharacter()
    {
        btn_outfit?.SetActive(false);
        btn_level?.SetActive(false);
    }

    public void ShowSetting()
    {
        if (SettingPopup is null) NotBuilt("settings");
        else SettingPopup.Show();
    }

    public void ShowLevel()
    {
        if (LevelPopup is null) NotBuilt("level select");
        else LevelPopup.Show(null);
    }

    public void ShowOutfit()
    {
        if (OutfitPopup is null) NotBuilt("outfit");
        else OutfitPopup.Show(null);
    }

    private void NotBuilt(string screen) => Runtime.Log.Info($"the {screen} screen is not in the game yet; nothing opens");
}
