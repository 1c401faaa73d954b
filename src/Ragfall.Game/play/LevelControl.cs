using System.Collections;
using System.Globalization;
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>The controller of one level attempt: loads the level, keeps the score, decides the end.</summary>
public sealed class LevelControl : Behaviour
{
    /// <summary>Number of levels in the list; the win screen reads it when it unlocks the next level.</summary>
    public static int levelCount;

    /// <summary>After the push, a score of three times the target wins once this many seconds have passed...</summary>
    public const float BigWinSeconds = 8f;

    /// <summary>...the target itself wins from this many...</summary>
    public const float WinSeconds = 10f;

    /// <summary>...and from this many the level is lost, whatever the score.</summary>
    public const float GiveUpSeconds = 15f;

    /// <summary>The share of the target bar one target's worth of points fills: the bar is full at four times the target.</summary>
    public const float TargetBarShare = 0.25f;

    // The scores are shown with the same grouping everywhere, whatever the machine's culture.
    private static readonly CultureInfo NumberCulture = CultureInfo.InvariantCulture;

    private static readonly Color FarColor = new(255 / 255f, 80 / 255f, 37 / 255f, 1f);
    private static readonly Color ReachedColor = new(19 / 255f, 248 / 255f, 8 / 255f, 1f);
    private static readonly Vector2 BoneStartPosition = new(-50, -50);

    public LevelData? data;
    public LevelDatas? datas;
    public Tutorial? Tutorial;
    public CameraFollow? CameraFollow;
    public Label? txt_score;
    public Label? txt_target;
    public Image? fill_target;
    public Image? iforce_fill;

    /// <summary>Shows "LEVEL n" for the level being played.</summary>
    public Label? txt_level;

    /// <summary>One broken-bone picture per limb, indexed by <see cref="limbType"/>.</summary>
    public List<Sprite> bones = new();

    public List<SceneObject> boneDeactive = new();
    public List<SceneObject> boneActive = new();
    // Room for a long tumble's bones, so no impact grows the queue.
    public Queue<limbType> LimbTypes = new(64);
    public float durationShowBone = 0.1f;
    public float showBoneTime;
    public float durationCheckLose = 5f;
    public float checkLoseTime;
    public int totalForce;
    public float time_life;

    /// <summary>Where the attempt's push goes once the level is decided, and where a replay is asked for; null keeps nothing.</summary>
    public ReplayDesk? replays;

    /// <summary>
    /// The recorded push this attempt plays back instead of waiting for the player: its level, outfit
    /// and seed are loaded and its push is made at its step of the level's clock. A played-back
    /// attempt pays nothing and records nothing; its end is only reported (<see cref="Decided"/>).
    /// </summary>
    public PushReplay? playback;

    /// <summary>
    /// The result screen a replay was watched from: this load shows it again for the same level
    /// and score instead of starting an attempt, and pays, records and sends nothing again.
    /// </summary>
    public ReplayRequest? returning;

    private FinishStatus _finishStatus = FinishStatus.none;
    private long? _clockStart;
    private int _lifeSteps;
    private int _quietSteps;
    private bool _holdingSteps;
    private PushReplay? _push;

    /// <summary>The level instance placed by the last <see cref="LoadLevel"/>.</summary>
    public SceneObject? LevelObject { get; private set; }

    public FinishStatus FinishStatus => _finishStatus;

    /// <summary>The score the level was decided on (impacts go on counting after it); null until then.</summary>
    public int? DecidedScore { get; private set; }

    /// <summary>The level being played, 1 for the first; 0 before one is loaded.</summary>
    public int LoadedLevel { get; private set; }

    /// <summary>
    /// The attempt's own random, seeded afresh at each level load: everything that changes what the
    /// physics does (laser kicks, flying shards, fuses) draws from it, so a replay that knows the
    /// seed rebuilds it, however much the screens drew from the game's random meanwhile.
    /// </summary>
    public GameRandom Random { get; private set; } = new(1);

    /// <summary>The seed <see cref="Random"/> started from.</summary>
    public int Seed { get; private set; }

    /// <summary>
    /// Fixed steps since the level's clock started: the first frame once every piece of the level
    /// has started, before any fixed step touched it. A push is placed on this clock.
    /// </summary>
    public long LevelSteps => _clockStart is long start ? Time.FixedStepCount - start : 0;

    /// <summary>The attempt's push, until the level is decided; null before the push.</summary>
    public PushReplay? PushMade => _push;

    /// <summary>Raised once when the attempt is decided, after the result (and, when the player played, the push's replay) is taken.</summary>
    public event Action<FinishStatus>? Decided;

    /// <summary>Raised when a replay's push cannot be made (the outfit has no such limb), with why.</summary>
    public event Action<string>? PlaybackFailed;

    protected override void Start()
    {
        var list = datas ?? throw new InvalidOperationException("the level flow has no level list");
        levelCount = list.datas.Count;
        if (playback is { } replay)
        {
            if (replay.Level > levelCount)
                throw new InvalidOperationException($"the replay is of level {replay.Level} but there are {levelCount} levels");
            LoadLevel(replay.Level);
            return;
        }
        if (UIController.level_select >= levelCount) UIController.level_select = 0;
        LoadLevel(UIController.level_select + 1);
        if (returning is { } back) ShowResultAgain(back);
    }

    private void ShowResultAgain(ReplayRequest back)
    {
        var push = back.Replay;
        _finishStatus = push.Result;
        DecidedScore = push.Score;
        totalForce = push.Score;
        _push = push;
        if (txt_score is not null) txt_score.Text = Numbers.Shown(totalForce);
        if (Runtime.FindObjectOfType<BodyControl>() is { } body) body.endgame = true;
        var root = UIController.instace;
        Runtime.Log.Info(string.Create(NumberCulture, $"level {LoadedLevel}: back from its replay, the {ReplayFile.ResultWord(push.Result)} of {push.Score} shown again"));
        if (push.Result == FinishStatus.win) root?.WinPopup?.ShowAgain(this, back.BonusPaid);
        else root?.LosePopup?.Show();
    }

    protected override void OnDestroy()
    {
        // The steps are held across one frame only; a flow that goes first must not leave them held.
        if (_holdingSteps) Time.FixedStepHold = null;
    }

    /// <summary>Loads 1-based level <paramref name="level"/>.</summary>
    public void LoadLevel(int level)
    {
        var list = datas ?? throw new InvalidOperationException("the level flow has no level list");
        if (level < 1 || level > list.datas.Count)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"the game has levels 1 to {list.datas.Count}");
        data = list.datas[level - 1];
        LoadedLevel = level;
        UIController.PrepareLevelKeys(list.datas.Count);
        // Made from the run's seed and how many scenes it has loaded, so a run repeats it without
        // drawing from the game's random (which the bots and screens read); a replay brings its own.
        Seed = playback?.Seed ?? AttemptSeed(Runtime.Options.Seed, Runtime.Scenes.LoadCount, level);
        Random = new GameRandom(Seed);
        // No fixed step may run until the level's pieces have all started (some start later this
        // frame): the level's clock starts on the frame they have, the same at any frame rate.
        _clockStart = null;
        _push = null;
        HoldSteps(Time.FixedStepCount);
        if (playback is null) replays?.LevelLoading(Runtime, level, data);
        LevelObject = LevelScene.Instantiate(Runtime, data);
        // The progress as the store holds it when the level starts: what a soak run checks survives a crash.
        Runtime.Log.Info(string.Create(NumberCulture, $"level {level} {Log.Quote(data.name, 60)}: target {data.target}") +
            (UIController.instace is { } progress ? string.Create(NumberCulture, $"; progress: level_unlock {progress.level_unlock}, coin {progress.coin}, star {progress.star}") : ""));

        var spawn = Runtime.FindObjectOfType<OutfitSpawn>();
        if (spawn is null) Runtime.Log.Error($"level {level} has no outfit spawn point");
        else spawn.Spawn(playback?.Outfit);

        LevelObject.Transform.LocalPosition = Vector3.Zero;

        if (txt_level is not null) txt_level.Text = "LEVEL " + level.ToString(NumberCulture);
        if (txt_score is not null) txt_score.Text = "0";
        if (txt_target is not null) txt_target.Text = "REACH " + Format(data.target);
        if (fill_target is not null) fill_target.FillAmount = 0f;

        LimbTypes.Clear();
        boneDeactive.AddRange(boneActive);
        boneActive.Clear();
        // Every slot can be shown at once, so showing one grows no list.
        boneActive.EnsureCapacity(boneDeactive.Count);
        PrepareBoneSlots();
        if (txt_score is not null) PrepareBump(txt_score.Transform);

        // A replay is watched, not coached: no hints, no close-up, no slow motion.
        if (playback is null) Tutorial?.LoadLevel();
        else Tutorial?.SceneObject.SetActive(false);

        var head = Runtime.FindWithTag("head");
        if (head is null) Runtime.Log.Error($"level {level}: the character has no object tagged \"head\"");
        if (CameraFollow is not null)
        {
            CameraFollow.target = head;
            CameraFollow.FaceAlong(data.level.Camera);
            CameraFollow.SnapToTarget();
        }

        StopAllRoutines();
    }

    /// <summary>The body reports its new running total after a counted impact.</summary>
    public void Impact(limbType limbType, int totalForce, bool showBone)
    {
        this.totalForce = totalForce;
        if (txt_score is not null)
        {
            txt_score.SetNumber(totalForce, "n0", NumberCulture);
            Bump(txt_score.Transform);
        }

        float target = Target;
        if (fill_target is not null)
        {
            fill_target.FillAmount = Mathx.Clamp01(totalForce * TargetBarShare / target);
            fill_target.Color = Color.Lerp(FarColor, ReachedColor, Mathx.Clamp01(totalForce / target));
        }

        if (showBone) LimbTypes.Enqueue(limbType);
        checkLoseTime = 0f;
        _quietSteps = 0;
    }

    protected override void Update()
    {
        if (_clockStart is null && data is not null) StartClock();
        if (playback is { } replay && !BodyControl.pushed && LevelSteps >= replay.PushStep) PlayBack(replay);

        GlideBones();
        if (!BodyControl.pushed) return;
        showBoneTime += Time.DeltaTime;
        if (LimbTypes.Count > 0 && boneDeactive.Count > 0 && showBoneTime > durationShowBone)
            TakeBone(LimbTypes.Dequeue());
    }

    /// <summary>The level's times run in fixed steps, so the level is decided on the same step at any frame rate.</summary>
    protected override void FixedUpdate()
    {
        if (!BodyControl.pushed) return;
        float dt = Time.DeltaTime;
        long target = Target;

        // Counted in whole steps, so the times read the same however many steps a frame brought.
        time_life = ++_lifeSteps * dt;
        if (_finishStatus == FinishStatus.none)
        {
            if (time_life > BigWinSeconds && totalForce >= 3 * target) End(FinishStatus.win);
            else if (time_life > WinSeconds && totalForce >= target) End(FinishStatus.win);
            else if (time_life > GiveUpSeconds) End(FinishStatus.lose);
        }

        checkLoseTime = ++_quietSteps * dt;
        if (checkLoseTime >= durationCheckLose && _finishStatus == FinishStatus.none)
            End(totalForce < target ? FinishStatus.lose : FinishStatus.win);
    }

    private void StartClock()
    {
        _clockStart = Time.FixedStepCount;
        // A replay holds the steps again where its push comes, so it lands between the same two steps.
        if (playback is { } replay) HoldSteps(_clockStart.Value + replay.PushStep);
        else ReleaseSteps();
    }

    private void HoldSteps(long step)
    {
        Time.FixedStepHold = step;
        _holdingSteps = true;
    }

    private void ReleaseSteps()
    {
        if (!_holdingSteps) return;
        Time.FixedStepHold = null;
        _holdingSteps = false;
    }

    /// <summary>A seed mixed from a run's seed, its scene loads and the level (never 0).</summary>
    internal static int AttemptSeed(int runSeed, int loads, int level)
    {
        ulong x = (ulong)(uint)runSeed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)loads * 0xC2B2AE3D27D4EB4FUL ^ (ulong)(uint)level * 0x165667B19E3779F9UL;
        x ^= x >> 33;
        x *= 0xFF51AFD7ED558CCDUL;
        x ^= x >> 33;
        int seed = (int)(x & 0x7FFFFFFF);
        return seed == 0 ? 1 : seed;
    }

    /// <summary>Makes the recorded push as the player made it: the gauge stopped at its reading, the aim on the limb, the push.</summary>
    private void PlayBack(PushReplay replay)
    {
        ReleaseSteps();
        if (iforce_fill is { } gauge)
        {
            if (gauge.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            gauge.FillAmount = replay.Gauge;
        }
        var body = Runtime.FindObjectOfType<BodyControl>();
        string? failure = body is null ? "the level spawned no body" : body.PushAt(replay.Limb, replay.AimPoint, replay.AimNormal);
        if (failure is not null)
        {
            Runtime.Log.Error($"replay of level {replay.Level}: the push cannot be made: {failure}");
            PlaybackFailed?.Invoke(failure);
            // Given up: waiting for the step again would try once a frame.
            playback = null;
            return;
        }
        var sound = SoundControl.instance;
        if (sound?.push is not null) sound.PlayShot(sound.push, 0.5f);
    }

    /// <summary>The body reports the push it made; the attempt keeps it until the level is decided.</summary>
    internal void Pushed(BodyControl body, limbType limb, Vector3 aimPoint, Vector3 aimNormal, float gauge)
    {
        if (playback is not null || data is null) return;
        var follow = CameraFollow;
        _push = new PushReplay
        {
            GameVersion = GameVersion.Current,
            Level = LoadedLevel,
            LevelHash = data.FileHash,
            Outfit = body.outfit,
            Limb = limb,
            AimPoint = aimPoint,
            AimNormal = aimNormal,
            Gauge = gauge,
            CameraPitch = follow?.rotX ?? 0f,
            CameraYaw = follow?.rotY ?? 0f,
            Seed = Seed,
            PushStep = (int)Math.Min(LevelSteps, int.MaxValue),
        };
    }

    /// <summary>A limb has fallen below the world: the level ends now, by the score, unless it already has.</summary>
    public void PlayerUnderground()
    {
        if (_finishStatus != FinishStatus.none) return;
        End(totalForce >= Target ? FinishStatus.win : FinishStatus.lose);
    }

    /// <summary>Decides the level, once: the status is set before the result's screen opens.</summary>
    private void End(FinishStatus status)
    {
        _finishStatus = status;
        DecidedScore = totalForce;
        if (playback is not null)
        {
            // Watched again: nothing is paid, shown or sent; the doll only goes limp as it did.
            if (status == FinishStatus.lose && Runtime.FindObjectOfType<BodyControl>() is { } body) body.endgame = true;
            Decided?.Invoke(status);
            return;
        }
        if (_push is { } push) replays?.Recorded(Runtime, push.Decide(totalForce, status), data!);
        if (status == FinishStatus.win) Win();
        else Lose();
        Decided?.Invoke(status);
    }

    /// <summary>Shows one bone icon for a limb in the first free slot.</summary>
    public void TakeBone(limbType limbType)
    {
        showBoneTime = 0f;
        var slot = boneDeactive[0];
        slot.Transform.SetAsFirstSibling();
        boneDeactive.RemoveAt(0);
        boneActive.Add(slot);
        slot.SetActive(true);

        var picture = Picture(slot);
        picture.Sprite = bones[(int)limbType];
        picture.SetNativeSize();
        picture.RectTransform.AnchoredPosition = BoneStartPosition;

        // The slot's kept tweens and timer replay for each bone, so showing one makes no garbage.
        var fx = BoneFxOf(slot);
        fx.Settle.Pause();
        // It pops in from nothing, so it never lands full size on the icon still sliding down from the top.
        slot.Transform.LocalScale = Vector3.Zero;
        fx.Swell.Restart();
        if (fx.Flash is not null)
        {
            fx.Frame!.Color = new Color(1, 0, 0, 1);
            fx.Flash.Restart();
        }
        picture.RectTransform.LocalScale = new Vector3(0.3f);
        fx.Grow.Restart();
        (LimbTypes.Count < 8 ? fx.HideLate : fx.HideSoon).Restart();
        (LimbTypes.Count < 8 ? fx.HideSoon : fx.HideLate).Pause();
    }

    /// <summary>Puts a shown bone slot back in the free pool.</summary>
    private void HideBone(SceneObject slot)
    {
        slot.SetActive(false);
        boneActive.Remove(slot);
        boneDeactive.Add(slot);
    }

    /// <summary>The tweens and timers of one bone slot, made once when a level loads.</summary>
    private sealed class BoneFx
    {
        public required Tween Swell, Settle, Grow, HideLate, HideSoon;
        public Tween? Flash;
        public Image? Frame;
    }

    private readonly Dictionary<SceneObject, BoneFx> _boneFx = new();

    private BoneFx BoneFxOf(SceneObject slot) =>
        _boneFx.TryGetValue(slot, out var fx) && fx.Swell.IsActive && fx.Settle.IsActive && fx.Grow.IsActive
            && fx.HideLate.IsActive && fx.HideSoon.IsActive && fx.Flash is not { IsActive: false }
            ? fx
            : MakeBoneFx(slot);

    private BoneFx MakeBoneFx(SceneObject slot)
    {
        var t = slot.Transform;
        var picture = Picture(slot).RectTransform;
        Runtime.Tweens.Kill(t);
        Runtime.Tweens.Kill(picture);
        var scale = t.LocalScale;
        var pictureScale = picture.LocalScale;
        t.LocalScale = Vector3.One;
        var settle = t.DoScale(1f, 0.2f).SetAutoKill(false).Pause();
        var frame = slot.GetComponent<Image>();
        if (frame is not null) Runtime.Tweens.Kill(frame);
        picture.LocalScale = new Vector3(0.3f);
        var fx = new BoneFx
        {
            Swell = t.DoScale(1.2f, 0.2f).SetAutoKill(false).OnComplete(() => settle.Restart()).Pause(),
            Settle = settle,
            Grow = picture.DoScale(0.4f, 0.5f).SetAutoKill(false).Pause(),
            HideLate = Runtime.Tweens.DelayedCall(3f, () => HideBone(slot)).SetTarget(this).SetAutoKill(false).Pause(),
            HideSoon = Runtime.Tweens.DelayedCall(1f, () => HideBone(slot)).SetTarget(this).SetAutoKill(false).Pause(),
            Frame = frame,
            Flash = frame?.DoColor(new Color(1, 1, 1, 1), 0.3f).SetAutoKill(false).Pause(),
        };
        t.LocalScale = scale;
        picture.LocalScale = pictureScale;
        _boneFx[slot] = fx;
        return fx;
    }

    private void PrepareBoneSlots()
    {
        foreach (var fx in _boneFx.Values)
        {
            fx.HideLate.Pause();
            fx.HideSoon.Pause();
        }
        for (int i = 0; i < boneDeactive.Count; i++) BoneFxOf(boneDeactive[i]);
    }

    // Shown bone pictures glide from their start spot to the middle of their circle.
    private void GlideBones()
    {
        float k = Mathx.Clamp01(10f * Time.DeltaTime);
        for (int i = 0; i < boneActive.Count; i++)
        {
            var picture = Picture(boneActive[i]).RectTransform;
            if (picture.AnchoredPosition.LengthSquared() >= 1e-10f)
                picture.AnchoredPosition = Vector2.Lerp(picture.AnchoredPosition, Vector2.Zero, k);
        }
    }

    public void Win()
    {
        var root = UIController.instace;
        int stars = StarRules.ForBalance(totalForce, Target);
        if (root is not null)
        {
            root.star += stars;
            if (root.PanelStar is { } panelStar)
            {
                panelStar.CountCoin(root.star);
                if (fill_target is not null) panelStar.Animated(fill_target.Transform.Position);
            }
        }
        if (Runtime.Log.Writes(LogLevel.Info))
            Runtime.Log.Info(string.Create(NumberCulture, $"level {UIController.level_select + 1}: win, {totalForce} of {Target}, {stars} stars") +
                (root is not null ? string.Create(NumberCulture, $"; star {root.star}") : ""));
        root?.WinPopup?.Show(this);
        if (root is not null && root.star >= StarRules.OutfitPrice && AnyStarOutfitLeft(root))
            StartRoutine(IEShowNewOutfit());
        SendEndLevel("win");
    }

    public void Lose()
    {
        var body = Runtime.FindObjectOfType<BodyControl>();
        if (body is not null) body.endgame = true;
        if (Runtime.Log.Writes(LogLevel.Info))
            Runtime.Log.Info(string.Create(NumberCulture, $"level {UIController.level_select + 1}: lose, {totalForce} of {Target}"));
        UIController.instace?.LosePopup?.Show();
        SendEndLevel("lose");
    }

    /// <summary>The level screen's replay control: an interstitial, the click, then the same level again.</summary>
    public void Replay()
    {
        var root = UIController.instace;
        if (root is not null) AdsAdapter.Instance?.ShowInterstitial(root.level_unlock, where.replay);
        var sound = SoundControl.instance;
        if (sound?.click is not null) sound.PlayShot(sound.click, 0.5f);
        StartRoutine(IEReload());
    }

    private IEnumerator IEReload()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        Runtime.Scenes.Load(0);
    }

    private IEnumerator IEShowNewOutfit()
    {
        yield return new WaitForSecondsRealtime(2f);
        var popup = UIController.instace?.NewOutfitPopup;
        if (popup is null) Runtime.Log.Error("the star outfit popup is not in the scene; nothing opens");
        else popup.Show();
    }

    private static bool AnyStarOutfitLeft(UIController root)
    {
        for (int i = 0; i < OutfitKeys.Count; i++)
        {
            var o = (outfit)i;
            if (OutfitKeys.CountsForStarOffer(o) && !root.IsOwned(o)) return true;
        }
        return false;
    }

    private void SendEndLevel(string result)
    {
        var analytics = UIController.instace?.Analytics;
        analytics?.LogEventSafely(Runtime.Log, "endlevel", AnalyticsParameter.Int(result, UIController.level_select));
    }

    private int Target => data?.target ?? throw new InvalidOperationException("no level is loaded");

    private static string Format(int value) => Numbers.Shown(value);

    private static Image Picture(SceneObject slot) =>
        slot.Transform.GetChild(0).SceneObject.GetComponent<Image>()
        ?? throw new InvalidOperationException($"bone slot '{slot.Name}' has no picture in its first child");

    private Tween? _bumpUp;
    private Tween? _bumpDown;

    /// <summary>Makes the score's swell-and-settle tweens, once per level, so a bump makes no garbage.</summary>
    private void PrepareBump(Transform t)
    {
        if (_bumpUp is { IsActive: true } && _bumpDown is { IsActive: true } && ReferenceEquals(_bumpUp.Target, t)) return;
        MakeBump(t);
    }

    // Apart from the check, since a lambda's captures are made on entry to the method that holds it.
    private void MakeBump(Transform t)
    {
        Runtime.Tweens.Kill(t);
        var down = t.DoScale(1f, 0.12f).SetAutoKill(false).Pause();
        _bumpDown = down;
        _bumpUp = t.DoScale(1.15f, 0.08f).SetAutoKill(false).OnComplete(() => down.Restart()).Pause();
    }

    /// <summary>A quick swell and settle of the score.</summary>
    private void Bump(Transform t)
    {
        PrepareBump(t);
        _bumpDown!.Pause();
        t.LocalScale = Vector3.One;
        _bumpUp!.Restart();
    }
}
