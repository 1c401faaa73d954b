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
    public const string GaugeState = "swing";

    /// <summary>Seconds for the gauge to run from empty to full and back.</summary>
    public const float GaugePeriod = 1.4f;

    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly Color Primary = Color.FromHex("#FFB400");
    private static readonly Color Secondary = Color.FromHex("#4DA3FF");
    private static readonly Color Track = new(0.17f, 0.18f, 0.26f, 0.35f);

    /// <summary>The bone picture of every limb, larger than the catalogue's so the icon reads at a glance.</summary>
    private static readonly Sprite Bone = new("bone", new Vector2(280, 140), tintable: false);

    public static void Build(Transform canvas, UIController root, LevelControl level, Tutorial tutorial)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(tutorial);
        var runtime = canvas.SceneObject.Runtime;

        var hud = new SceneObject(runtime, "LevelHud", canvas, ui: true);
        hud.RectTransform!.StretchToParent();

        // The level label sits under the counter row, so a narrow window never puts them on top of each other.
        level.txt_level = Text(hud, "txt_level", Top(0, -190), new Vector2(700, 80), "LEVEL 1", 60, 8);

        // Score panel, under the level label.
        level.txt_score = Text(hud, "txt_score", Top(0, -300), new Vector2(900, 150), "0", 120, 12);
        level.txt_target = Text(hud, "txt_target", Top(0, -395), new Vector2(800, 60), "REACH 0", 42, 6);
        var barBack = Box(hud, "target_bar", Top(0, -455), new Vector2(620, 44), "bar", Track, ImageType.Sliced);
        barBack.RaycastTarget = false;
        var fill = Box(barBack.SceneObject, "fill_target", Vector2.Zero, Vector2.Zero, "bar", Color.White, ImageType.Filled);
        Stretch(fill.RectTransform, 6);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        level.fill_target = fill;

        // Replay: small, top left under the counters.
        var replay = IconButton(hud, "btn_replay", new Anchor(new Vector2(0, 1), new Vector2(95, -230)), new Vector2(110, 110), "replay", Secondary);
        replay.OnClick.AddListener(level.Replay);

        // Home buttons on the left edge; they go once the player touches a limb.
        var outfit = LabelledButton(hud, "btn_outfit", new Anchor(new Vector2(0, 0.5f), new Vector2(100, 260)), "SKINS", "star_outline");
        outfit.OnClick.AddListener(root.ShowOutfit);
        root.btn_outfit = outfit.SceneObject;
        var levels = LabelledButton(hud, "btn_level", new Anchor(new Vector2(0, 0.5f), new Vector2(100, 70)), "LEVELS", "lock");
        levels.OnClick.AddListener(root.ShowLevel);
        root.btn_level = levels.SceneObject;

        level.iforce_fill = BuildGauge(hud);
        BuildBoneColumn(hud, level);

        // PUSH, large at the bottom centre.
        var push = Box(hud, "btn_push", new Anchor(new Vector2(0.5f, 0), new Vector2(0, 230)), new Vector2(560, 210), "button", Primary, ImageType.Sliced);
        var pushButton = push.SceneObject.AddComponent<Button>();
        pushButton.OnClick.AddListener(tutorial.PushDoll);
        var pushLabel = Text(push.SceneObject, "label", new Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 8)), new Vector2(520, 150), "PUSH", 96, 10);
        pushLabel.Shadow = true;
        hud.AddComponent(new PushKey(pushButton, tutorial));
    }

    /// <summary>A tall rounded bar at the right edge whose fill runs up and down until the push stops its animator.</summary>
    private static Image BuildGauge(SceneObject hud)
    {
        var back = Box(hud, "force_gauge", new Anchor(new Vector2(1, 0.5f), new Vector2(-90, -60)), new Vector2(96, 760), "bar", Track, ImageType.Sliced);
        back.RaycastTarget = false;
        var fill = Box(back.SceneObject, "iforce_fill", Vector2.Zero, Vector2.Zero, "bar", Color.FromHex("#FF6B35"), ImageType.Filled);
        Stretch(fill.RectTransform, 10);
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = 0;
        fill.RaycastTarget = false;
        Text(back.SceneObject, "label", new Anchor(new Vector2(0.5f, 1), new Vector2(0, 50)), new Vector2(220, 50), "POWER", 36, 5);

        var animator = fill.SceneObject.AddComponent<Animator>();
        animator.AddState(GaugeState, new AnimationClip(GaugePeriod, t => fill.FillAmount = t < 0.5f ? t * 2f : 2f - t * 2f), loop: true);
        animator.Play(GaugeState);
        return fill;
    }

    private static void BuildBoneColumn(SceneObject hud, LevelControl level)
    {
        var column = new SceneObject(hud.Runtime, "bones", hud.Transform, ui: true);
        Place(column.RectTransform!, new Anchor(new Vector2(0, 1), new Vector2(100, -620)), new Vector2(130, 130));
        column.AddComponent<BoneSlotColumn>();
        for (int i = 0; i < BoneSlots; i++)
        {
            var frame = Box(column, "bone " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero), new Vector2(120, 120), "circle", Color.White, ImageType.Simple);
            frame.RaycastTarget = false;
            var picture = Box(frame.SceneObject, "picture", new Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero), Bone.NativeSize, "bone", Color.White, ImageType.Simple);
            picture.Sprite = Bone;
            picture.RaycastTarget = false;
            picture.PreserveAspect = true;
            frame.SceneObject.SetActive(false);
            level.boneDeactive.Add(frame.SceneObject);
        }
        level.bones.Clear();
        for (int i = 0; i < 10; i++) level.bones.Add(Bone);
    }

    private static Button IconButton(SceneObject parent, string name, Anchor at, Vector2 size, string icon, Color color)
    {
        var face = Box(parent, name, at, size, "button", color, ImageType.Sliced);
        var button = face.SceneObject.AddComponent<Button>();
        var glyph = Box(face.SceneObject, "icon", new Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 6)), size * 0.55f, icon, Color.White, ImageType.Simple);
        glyph.RaycastTarget = false;
        glyph.PreserveAspect = true;
        return button;
    }

    private static Button LabelledButton(SceneObject parent, string name, Anchor at, string text, string icon)
    {
        var button = IconButton(parent, name, at, new Vector2(150, 150), icon, Secondary);
        var glyph = button.SceneObject.Transform.Find("icon")!.SceneObject.RectTransform!;
        glyph.AnchoredPosition = new Vector2(0, 22);
        glyph.SizeDelta = new Vector2(70, 70);
        Text(button.SceneObject, "label", new Anchor(new Vector2(0.5f, 0), new Vector2(0, 36)), new Vector2(150, 40), text, 30, 4);
        return button;
    }

    private static Image Box(SceneObject parent, string name, Anchor at, Vector2 size, string sprite, Color color, ImageType type)
    {
        var obj = new SceneObject(parent.Runtime, name, parent.Transform, ui: true);
        Place(obj.RectTransform!, at, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = SpriteCatalog.Get(sprite);
        image.Color = color;
        image.Type = type;
        return image;
    }

    private static Image Box(SceneObject parent, string name, Vector2 pos, Vector2 size, string sprite, Color color, ImageType type) =>
        Box(parent, name, new Anchor(new Vector2(0.5f, 0.5f), pos), size, sprite, color, type);

    private static Label Text(SceneObject parent, string name, Anchor at, Vector2 size, string text, float fontSize, float outline)
    {
        var obj = new SceneObject(parent.Runtime, name, parent.Transform, ui: true);
        Place(obj.RectTransform!, at, size);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Color.White;
        label.OutlineColor = Ink;
        label.OutlineWidth = outline;
        label.Alignment = TextAlign.Center;
        return label;
    }

    private static void Place(RectTransform rect, Anchor at, Vector2 size)
    {
        rect.AnchorMin = at.Point;
        rect.AnchorMax = at.Point;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at.Offset;
    }

    private static void Stretch(RectTransform rect, float inset)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static Anchor Top(float x, float y) => new(new Vector2(0.5f, 1), new Vector2(x, y));

    private readonly record struct Anchor(Vector2 Point, Vector2 Offset);

    /// <summary>Space presses PUSH while the button can be pressed; once the doll is launched the button bows out.</summary>
    private sealed class PushKey(Button button, Tutorial tutorial) : Behaviour
    {
        private bool _gone;

        protected override void Update()
        {
            if (!_gone && BodyControl.pushed)
            {
                _gone = true;
                button.Transform.DoScale(0f, 0.25f).SetEase(Ease.InBack).OnComplete(() => button.SceneObject.SetActive(false));
                return;
            }
            if (!_gone && Runtime.Input.GetKeyDown(Key.Space) && button.SceneObject.ActiveInHierarchy && button.IsInteractable())
                tutorial.PushDoll();
        }
    }
}
