using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The level screen: level label, score panel with the target bar, the push-power gauge, the
/// PUSH button, replay, the outfit and level-select buttons and the bone-icon column. Space
/// pushes as the button does. The corners top left (coins, stars) and top right (settings) are
/// left free for the counters.
/// </summary>
public static class LevelHud
{
    public const int BoneSlots = 10;

    /// <summary>The bone column: its first circle's centre from the top-left corner, the circles' size.</summary>
    public static readonly Vector2 BoneColumnTop = new(90, -360);
    public const float BoneCircle = 110f;
    public const string GaugeState = "swing";

    /// <summary>Seconds for the gauge to run from empty to full and back.</summary>
    public const float GaugePeriod = 1.4f;

    public static void Build(Transform canvas, UIController root, LevelControl level, Tutorial tutorial)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(tutorial);

        var hud = Widgets.Filling(canvas, "LevelHud").Transform;

        // The level label sits under the counter row, so a narrow window never puts them on top of each other.
        level.txt_level = Widgets.Label(hud, "txt_level", "LEVEL 1", Place.Top(0, -190), new Vector2(700, 80), TextStyle.Bold(60, 8));

        // Score panel, under the level label.
        level.txt_score = Widgets.Label(hud, "txt_score", "0", Place.Top(0, -300), new Vector2(900, 150), TextStyle.Bold(120, 12));
        level.txt_target = Widgets.Label(hud, "txt_target", "REACH 0", Place.Top(0, -395), new Vector2(800, 60), TextStyle.Bold(42, 6));
        var fill = Widgets.Bar(hud, "target_bar", "fill_target", Place.Top(0, -455), TargetBarSize, Palette.Shade, Color.White, TargetBarInset, FillMethod.Horizontal);
        fill.FillAmount = 0f;
        level.fill_target = fill;
        BuildTargetMarks(fill);

        // Replay: small, top left under the counters.
        var replay = Widgets.IconButton<Button>(hud, "btn_replay", Place.TopLeft(95, -230), new Vector2(110, 110), "replay", Palette.Secondary);
        replay.OnClick.AddListener(level.Replay);

        // Home buttons on the left edge; they go once the player touches a limb.
        var outfit = HomeButton(hud, "btn_outfit", Place.Left(100, 260), "SKINS", "star_outline");
        outfit.OnClick.AddListener(root.ShowOutfit);
        root.btn_outfit = outfit.SceneObject;
        var levels = HomeButton(hud, "btn_level", Place.Left(100, 70), "LEVELS", "lock");
        levels.OnClick.AddListener(root.ShowLevel);
        root.btn_level = levels.SceneObject;

        level.iforce_fill = BuildGauge(hud);
        BuildBoneColumn(hud, level);

        // PUSH, large at the bottom centre.
        var push = Widgets.Button<Button>(hud, "btn_push", Place.Bottom(0, 230), new Vector2(560, 210), Palette.Primary);
        push.OnClick.AddListener(tutorial.PushDoll);
        Widgets.Label(push.Transform, "label", "PUSH", Place.Centre(0, 8), new Vector2(520, 150), TextStyle.Bold(96, 10).Shadowed(new Vector2(0, -6)));
        hud.SceneObject.AddComponent(new PushKey(push, tutorial));
    }

    private static readonly Vector2 TargetBarSize = new(620, 44);
    private const float TargetBarInset = 6f;

    /// <summary>Where along the bar's fill a share of it lies, from the bar's centre.</summary>
    public static float TargetBarX(float share) => (share - 0.5f) * (TargetBarSize.X - 2 * TargetBarInset);

    /// <summary>
    /// A clear mark at the target (a quarter of the way: the bar fills to four times the target),
    /// standing out above and below the bar, and a small star at each further star's score.
    /// </summary>
    private static void BuildTargetMarks(Image fill)
    {
        var bar = fill.Transform.Parent!;
        float x = TargetBarX(LevelControl.TargetBarShare);
        Widgets.Pill(bar, "target_mark_edge", Place.Centre(x, 0), new Vector2(18, 76), Color.White);
        Widgets.Pill(bar, "target_mark", Place.Centre(x, 0), new Vector2(10, 68), Palette.Ink);

        var marks = bar.SceneObject.AddComponent<TargetBarMarks>();
        marks.fill = fill;
        marks.litSprite = SpriteCatalog.Get("star");
        marks.unlitSprite = SpriteCatalog.Get("star_outline");
        foreach (float share in new[] { StarRules.TwoStarBar, StarRules.ThreeStarBar })
        {
            int stars = share >= StarRules.ThreeStarBar ? 3 : 2;
            var star = Widgets.Icon(bar, "star_mark_" + stars.ToString(System.Globalization.CultureInfo.InvariantCulture), "star_outline",
                Place.Centre(TargetBarX(share), 0), new Vector2(56, 56), marks.unlitColor);
            marks.stars.Add(star);
            marks.shares.Add(share);
        }
    }

    /// <summary>A tall rounded bar at the right edge whose fill runs up and down until the push stops its animator.</summary>
    private static Image BuildGauge(Transform hud)
    {
        var fill = Widgets.Bar(hud, "force_gauge", "iforce_fill", Place.Right(-90, -60), new Vector2(96, 760), Palette.Shade, Palette.Gauge, 10, FillMethod.Vertical);
        fill.FillOrigin = 0;
        Widgets.Label(fill.Transform.Parent!, "label", "POWER", Place.Top(0, 50), new Vector2(220, 50), TextStyle.Bold(36, 5));

        var animator = fill.SceneObject.AddComponent<Animator>();
        animator.AddState(GaugeState, new AnimationClip(GaugePeriod, t => fill.FillAmount = t < 0.5f ? t * 2f : 2f - t * 2f), loop: true);
        animator.Play(GaugeState);
        return fill;
    }

    /// <summary>
    /// The column of bone icons down the left edge, under the replay button: round frames, each
    /// with its picture centred in it, spaced so that a new icon popping in at the top never
    /// touches the one sliding down below it.
    /// </summary>
    private static void BuildBoneColumn(Transform hud, LevelControl level)
    {
        var size = new Vector2(BoneCircle);
        var column = Widgets.Element(hud, "bones", Place.TopLeft(BoneColumnTop.X, BoneColumnTop.Y), size);
        var layout = column.AddComponent<BoneSlotColumn>();
        layout.spacing = BoneCircle + 30f;
        layout.follow = 25f;
        level.bones.Clear();
        for (int i = 0; i < 10; i++) level.bones.Add(BonePicture((limbType)i));
        for (int i = 0; i < BoneSlots; i++)
        {
            var frame = Widgets.Picture(column.Transform, "bone " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "circle", Place.Centre(), size, Color.White);
            frame.RaycastTarget = false;
            var picture = Widgets.Icon(frame.Transform, "picture", "bone_head", Place.Centre(), level.bones[0].NativeSize);
            picture.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            frame.SceneObject.SetActive(false);
            level.boneDeactive.Add(frame.SceneObject);
        }
    }

    /// <summary>The broken-bone picture of one limb: a skull, ribs, an arm bone, a hand, a thigh bone, a foot.</summary>
    public static Sprite BonePicture(limbType limb) => SpriteCatalog.Get("bone_" + limb);

    /// <summary>A square button on the left edge: an icon over a small caption.</summary>
    private static Button HomeButton(Transform hud, string name, Place at, string text, string icon)
    {
        var button = Widgets.Button<Button>(hud, name, at, new Vector2(150, 150), Palette.Secondary);
        Widgets.Icon(button.Transform, "icon", icon, Place.Centre(0, 22), new Vector2(70, 70));
        Widgets.Label(button.Transform, "label", text, Place.Bottom(0, 36), new Vector2(150, 40), TextStyle.Bold(30, 4));
        return button;
    }

    /// <summary>
    /// Space presses PUSH while the button can be pressed and nothing covers the level screen;
    /// once the doll is launched the button bows out.
    /// </summary>
    private sealed class PushKey(Button button, Tutorial tutorial) : Behaviour
    {
        private bool _gone;
        private ScreenStack? _screens;

        // The button's shrink once the doll is pushed, made with the level so the push makes no garbage.
        private KeptTween? _away;

        protected override void Start() => Away().Ready();

        private KeptTween Away() =>
            _away ??= new KeptTween(() => button.Transform.DoScale(0f, 0.25f).SetEase(Ease.InBack).OnComplete(() => button.SceneObject.SetActive(false)));

        protected override void Update()
        {
            if (!_gone && BodyControl.pushed)
            {
                _gone = true;
                Away().Play();
                return;
            }
            if (_gone || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable()) return;
            var screens = ScreenStack.Of(Runtime, ref _screens);
            bool space = screens?.KeyDown(Key.Space, null) ?? (Runtime.Input.GetKeyDown(Key.Space) && !OverlayScreen.AnyOpen(Runtime));
            if (space) tutorial.PushDoll();
        }
    }
}
