using System.Collections;
using System.Globalization;
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The win screen. It grades the win with a title and one to three stars, offers bonus coins for
/// a rewarded video, shows the way to the next star-unlocked outfit, may ask for a rating once per
/// run, and on Next pays the level reward and moves on to the following level.
/// </summary>
public sealed class WinPopup : Popup
{
    public const int ExcessPerTitle = 100000;
    public const int LevelReward = 100;
    public const float FillSeconds = 3f;
    public const float ContinueDelay = 4f;
    public const float ContinueGrowSeconds = 1f;
    public const float RatingDelay = 2f;
    public const float AdvanceDelay = 0.1f;

    /// <summary>
    /// The longest the next level waits, after <see cref="AdvanceDelay"/>, for the reward to be
    /// seen: the coins to land and count and the notice to have its time.
    /// </summary>
    public const float MaxRewardWait = 3f;
    public const int RatingFromLevel = 6;

    /// <summary>Titles of rising praise, one shown per win.</summary>
    public List<SceneObject> win_titles = new();

    /// <summary>The bonus coins offered for a video; the bonus bar writes its reward here.</summary>
    public Label? txt_bonus_coin;

    /// <summary>The bonus bar and its button, shown while the bonus is on offer.</summary>
    public SceneObject? bonus;

    /// <summary>Shown instead of the bonus once it is taken or not available.</summary>
    public SceneObject? i_next;

    /// <summary>Where the flying coins start.</summary>
    public Transform? btn_bonus_coin, btn_next;

    /// <summary>Progress towards an outfit bought with stars.</summary>
    public Image? new_char_fill;

    /// <summary>The quiet way on, shown a few seconds after the screen opens.</summary>
    public SceneObject? btn_continue;

    /// <summary>The level's stars, popped in one by one for those earned.</summary>
    public List<Image> stars = new();

    public Label? txt_score;
    public Label? txt_target;

    /// <summary>The win screen has already asked for a rating in this run of the app.</summary>
    public static bool open_rating_popup;

    /// <summary>The title index and stars of the last win shown.</summary>
    public int TitleIndex { get; private set; } = -1;
    public int Stars { get; private set; }

    private bool _advancing;
    private bool _bonusPaid;
    private bool _leavingForReplay;

    /// <summary>The video bonus of this win has been paid.</summary>
    public bool BonusPaid => _bonusPaid;

    private static UIController Root =>
        UIController.instace ?? throw new InvalidOperationException("the win screen needs the UI root");

    // The screen's moves, made when the scene is built and played again each time it shows.
    private KeptTween? _rating, _fill, _fillDone, _continue, _continueGrow;
    private readonly List<KeptTween> _titlePops = new(4), _starPops = new(3);
    private float _fillTo;

    public override void Prepare()
    {
        base.Prepare();
        (_rating ??= new KeptTween(() => Runtime.Tweens.DelayedCall(RatingDelay, CheckRating, realTime: true).SetTarget(this))).Ready();
        (_continue ??= new KeptTween(() => Runtime.Tweens.DelayedCall(ContinueDelay, ShowContinue, realTime: true).SetTarget(this))).Ready();
        if (new_char_fill is not null)
        {
            (_fill ??= FillIn(new_char_fill)).Ready();
            (_fillDone ??= FillDone(new_char_fill)).Ready();
        }
        if (btn_continue is not null) (_continueGrow ??= Grow(btn_continue.Transform, ContinueGrowSeconds, 0f, null)).Ready();
        for (int i = _titlePops.Count; i < win_titles.Count; i++) _titlePops.Add(Grow(win_titles[i].Transform, 0.5f, 0.1f, Ease.OutBack));
        for (int i = _starPops.Count; i < stars.Count; i++) _starPops.Add(Grow(stars[i].Transform, 0.45f, 0.3f + 0.3f * i, Ease.OutBack));
        foreach (var pop in _titlePops) pop.Ready();
        foreach (var pop in _starPops) pop.Ready();
    }

    // From empty to the share of the outfit's price the stars pay for.
    private KeptTween FillIn(Image fill) =>
        new(() => Runtime.Tweens.To(static () => 0f, f => fill.FillAmount = f * _fillTo, 1f, FillSeconds).SetTarget(fill).SetRealTime());

    // An outfit is ready to unlock: the bar has done its job once it is full.
    private KeptTween FillDone(Image fill) =>
        new(() => Runtime.Tweens.DelayedCall(FillSeconds, () => fill.SceneObject.SetActive(false), realTime: true).SetTarget(this));

    // Up to full size from wherever the scale was set, after the delay; without an ease, the tweens' default one.
    private static KeptTween Grow(Transform t, float seconds, float delay, Ease? ease) =>
        new(() =>
        {
            var grow = t.DoScale(Vector3.One, seconds).SetDelay(delay).SetRealTime();
            return ease is { } e ? grow.SetEase(e) : grow;
        });

    protected override void OnEnable()
    {
        Prepare();
        if (new_char_fill is not null)
        {
            new_char_fill.SceneObject.SetActive(true);
            int star = Root.star;
            new_char_fill.FillAmount = 0f;
            _fillTo = star / (float)StarRules.OutfitPrice;
            _fill!.Play();
            if (star >= StarRules.OutfitPrice) _fillDone!.Play();
        }
        _continue!.Play();
    }

    private void ShowContinue()
    {
        if (btn_continue is null) return;
        btn_continue.SetActive(true);
        btn_continue.Transform.LocalScale = Vector3.Zero;
        _continueGrow!.Play();
    }

    protected override void OnDisable()
    {
        // Steps still waiting belong to this showing of the screen.
        _rating?.Stop();
        _continue?.Stop();
        _fillDone?.Stop();
        // Also runs while the scene unloads, when the root may already be going. Leaving to watch
        // the replay is not leaving the screen: it comes back, and asks for its ad when it goes.
        if (!_leavingForReplay && UIController.instace is { } root) AdsAdapter.Instance?.ShowInterstitial(root.level_unlock, where.next_level);
    }

    /// <summary>Shows the result of the level flow passed as data.</summary>
    public override void Show(object? data = null)
    {
        var level = (LevelControl)(data ?? throw new InvalidCastException("the win screen is shown with the level flow"));
        var record = level.data ?? throw new InvalidOperationException("the level flow has no level record");
        int score = level.totalForce;
        int target = record.target;
        _advancing = false;
        _bonusPaid = false;
        _leavingForReplay = false;

        base.Show(data);
        _rating!.Play();

        bonus?.SetActive(true);
        i_next?.SetActive(false);

        long excess = (long)score - target;
        TitleIndex = TitleFor(excess, win_titles.Count);
        if (Runtime.Log.Writes(LogLevel.Debug)) Runtime.Log.Debug($"win title {TitleIndex}");
        for (int i = 0; i < win_titles.Count; i++) win_titles[i].SetActive(i == TitleIndex);
        if (TitleIndex < win_titles.Count) PopTitle(TitleIndex);

        Stars = StarRules.ForLevelRecord(excess, target);
        Root.level_star(PlayedLevel(), Stars);

        txt_score?.SetNumber(score, Numbers.Format);
        txt_target?.SetNumber(target, TargetFormat);
        PopStars();
    }

    /// <summary>Shows the win again after its replay was watched: a bonus already paid stays paid.</summary>
    public void ShowAgain(LevelControl level, bool bonusPaid)
    {
        Show(level);
        if (!bonusPaid) return;
        _bonusPaid = true;
        BonusDone();
    }

    /// <summary>Watches the push again; the screen comes back as it is left.</summary>
    public void WatchReplay()
    {
        if (_advancing || _leavingForReplay) return;
        _leavingForReplay = true;
        if (!ReplayActions.Watch(Runtime, Root.Replays?.LastPush, ReplayReturn.Result, _bonusPaid)) _leavingForReplay = false;
    }

    /// <summary>Saves the push as a replay file in the data folder.</summary>
    public void SaveReplay() => ReplayActions.Save(Runtime, Root.Replays?.LastPush);

    /// <summary>Every 100,000 points past the target earns the next title, up to the last one.</summary>
    public static int TitleFor(long excess, int titleCount)
    {
        if (titleCount <= 0) return 0;
        return (int)Math.Clamp(excess / ExcessPerTitle, 0, titleCount - 1);
    }

    // After the last level the choice runs past the list and the level flow plays the first
    // level; the stars belong to the level that was played.
    private static int PlayedLevel()
    {
        int selected = UIController.level_select;
        return LevelControl.levelCount > 0 && selected >= LevelControl.levelCount ? 0 : Math.Max(0, selected);
    }

    /// <summary>The target under the score, "TARGET 1,600", as <see cref="Numbers.Shown"/> writes the number.</summary>
    public const string TargetFormat = "'TARGET '" + Numbers.GroupedFormat;

    private void PopTitle(int index)
    {
        var title = win_titles[index].Transform;
        foreach (var pop in _titlePops) pop.Stop();
        title.LocalScale = new Vector3(0.4f);
        _titlePops[index].Play();
    }

    private void PopStars()
    {
        for (int i = 0; i < stars.Count; i++)
        {
            var t = stars[i].Transform;
            _starPops[i].Stop();
            if (i >= Stars)
            {
                stars[i].SceneObject.SetActive(false);
                continue;
            }
            stars[i].SceneObject.SetActive(true);
            t.LocalScale = Vector3.Zero;
            _starPops[i].Play();
        }
    }

    private void CheckRating()
    {
        var root = Root;
        if (root.level_unlock <= RatingFromLevel || open_rating_popup || root.rate_use) return;
        open_rating_popup = true;
        root.RatingPopup?.Show(null);
    }

    /// <summary>Offers the bonus coins written in the bonus text for a rewarded video.</summary>
    public void GetBonus()
    {
        int amount = ParseBonus(txt_bonus_coin?.Text);
        if (amount == 0)
        {
            BonusDone();
            return;
        }
        RewardedVideos.Request(Runtime, () => PayBonus(amount), Root.level_unlock, where.bonus_coin_win);
    }

    /// <summary>The bonus text as a whole number; anything else is no bonus.</summary>
    public static int ParseBonus(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private void PayBonus(int amount)
    {
        // The video may end after the scene moved on; only a live screen pays.
        var root = UIController.instace;
        if (root is null || IsDestroyed) return;
        // Two presses can leave two videos pending; the bonus is paid once per win.
        if (_bonusPaid) return;
        _bonusPaid = true;
        BonusDone();
        root.coin += amount;
        // The coins set off first, so the count waits for them to arrive.
        if (btn_bonus_coin is not null) root.PanelMoney?.Effect(btn_bonus_coin.Position);
        root.PanelMoney?.CountCoin(root.coin);
        root.NotiPopup?.ShowNoti(Numbers.CoinsEarned(amount), true);
    }

    private void BonusDone()
    {
        bonus?.SetActive(false);
        i_next?.SetActive(true);
    }

    /// <summary>Pays the level reward and moves on to the next level.</summary>
    public void Next()
    {
        // A second press before the reload would pay and advance twice.
        if (_advancing) return;
        _advancing = true;
        var root = Root;
        root.coin += LevelReward;
        root.NotiPopup?.ShowNoti(Numbers.CoinsEarned(LevelReward), true);
        // The coins set off first, so the count waits for them to arrive.
        if (btn_next is not null) root.PanelMoney?.Effect(btn_next.Position);
        root.PanelMoney?.CountCoin(root.coin);
        PlayClick();
        AdsAdapter.Instance?.ShowInterstitial(root.level_unlock, where.next_level);
        StartRoutine(AdvanceOnceRewardSeen());
    }

    /// <summary>The next level takes the screen once the reward has been seen: coins landed and counted, notice read.</summary>
    private IEnumerator AdvanceOnceRewardSeen()
    {
        yield return new WaitForSecondsRealtime(AdvanceDelay);
        float giveUp = Time.UnscaledTime + MaxRewardWait;
        while (!RewardSeen() && Time.UnscaledTime < giveUp) yield return null;
        Advance();
    }

    private static bool RewardSeen()
    {
        var root = UIController.instace;
        if (root is null) return true;
        bool coinsIn = root.PanelMoney is not { IsDestroyed: false } coins || coins.IsSettled;
        bool noticeRead = root.NotiPopup is not { IsShowing: true };
        return coinsIn && noticeRead;
    }

    private void Advance()
    {
        var root = Root;
        bool wonTheLast = LevelControl.levelCount > 0 && PlayedLevel() == LevelControl.levelCount - 1;
        int unlocked = root.level_unlock;
        if (UIController.level_select < unlocked)
        {
            UIController.level_select++;
        }
        else
        {
            root.level_unlock = unlocked + 1;
            UIController.level_select = root.level_unlock;
            int count = LevelControl.levelCount;
            if (count > 0 && root.level_unlock >= count) root.level_unlock = count - 1;
        }
        // After the last level a moment of its own, whose button starts the list over.
        if (wonTheLast && root.FinalePopup is { } finale) finale.Show();
        else Runtime.Scenes.Load(0);
    }

    protected override void OnKeys(Input input)
    {
        if (input.GetKeyDown(Key.Enter)) Next();
        else if (input.GetKeyDown(ReplayKeys.Watch)) WatchReplay();
        else if (input.GetKeyDown(ReplayKeys.Save)) SaveReplay();
    }
}
