using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Builds the win, lose and level-select screens under the canvas and hands them to the UI root.
/// Each screen is a full-screen popup, inactive until shown: a dimmed backdrop and a white panel
/// that scales in. Sizes are canvas units at 1080x1920.
/// </summary>
public static class PopupScreens
{
    /// <summary>Level buttons in the grid: six rows of five.</summary>
    public const int LevelButtons = 30;
    public const int LevelColumns = 5;

    /// <summary>The boxes of the win screen's bonus bar, left to right.</summary>
    public static readonly int[] BonusBoxes = [2, 3, 5, 3, 2];

    public const float BonusSweepSeconds = 1.4f;

    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly Color Muted = Color.FromHex("#8D99AE");
    private static readonly Color Primary = Color.FromHex("#FFB400");
    private static readonly Color PrimaryEdge = Color.FromHex("#B86E00");
    private static readonly Color Secondary = Color.FromHex("#4DA3FF");
    private static readonly Color SecondaryEdge = Color.FromHex("#1F5FA8");
    private static readonly Color Success = Color.FromHex("#2EC27E");
    private static readonly Color Failure = Color.FromHex("#FF5A5F");
    private static readonly Color EmptyStar = Color.FromHex("#D9DEE5");
    private static readonly Color Track = Color.FromHex("#E9EDF2");
    private static readonly Color StarGold = Color.FromHex("#FFD23F");

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Transform canvas, UIController root, GameServices services)
    {
        root.WinPopup = BuildWin(canvas);
        root.LosePopup = BuildLose(canvas);
        root.LevelPopup = BuildLevel(canvas);
    }

    /// <summary>Between the tutorial's hints and the coin and star counters.</summary>
    public const int SortingOrder = 7;

    // ---- win ----

    private static WinPopup BuildWin(Transform canvas)
    {
        var screen = Screen(canvas, "WinPopup", new Vector2(960, 1380), new Vector2(0, 60), out var panel, out var dim);
        var win = screen.AddComponent<WinPopup>();
        win.main = panel.Transform;
        win.dim = dim;

        (string Text, string Colour)[] titles = [("NICE!", "#4DA3FF"), ("GREAT!", "#2EC27E"), ("AMAZING!", "#FFB400"), ("INSANE!", "#FF5A5F")];
        foreach (var (text, colour) in titles)
        {
            var title = Text(panel, "title_" + text.TrimEnd('!').ToLowerInvariant(), text, 112, Color.FromHex(colour), Top, new Vector2(900, 150), new Vector2(0, -125));
            title.OutlineWidth = 9;
            title.Shadow = true;
            title.ShadowOffset = new Vector2(0, -10);
            title.SceneObject.SetActive(false);
            win.win_titles.Add(title.SceneObject);
        }

        // Three stars in an arc, the middle one larger; the earned ones pop in over their slots.
        (float X, float Y, float Size, float Tilt)[] slots = [(-250, -345, 200, 14), (0, -300, 250, 0), (250, -345, 200, -14)];
        for (int i = 0; i < slots.Length; i++)
        {
            var (x, y, size, tilt) = slots[i];
            var back = Img(panel, "star_slot_" + (i + 1), "star_outline", EmptyStar, Top, new Vector2(size, size), new Vector2(x, y));
            back.Transform.LocalRotation = Mathx.Euler(new Vector3(0, 0, tilt));
            var star = Img(panel, "star_" + (i + 1), "star", Color.White, Top, new Vector2(size, size), new Vector2(x, y));
            star.Transform.LocalRotation = back.Transform.LocalRotation;
            star.SceneObject.SetActive(false);
            win.stars.Add(star);
        }

        win.txt_score = Text(panel, "txt_win_score", "0", 120, Color.White, Top, new Vector2(900, 150), new Vector2(0, -540));
        win.txt_score.OutlineWidth = 9;
        win.txt_target = Text(panel, "txt_win_target", "", 40, Muted, Top, new Vector2(900, 60), new Vector2(0, -630));

        BuildBonus(panel, win);

        var next = Obj(panel.Transform, "i_next");
        Place(next, Top, new Vector2(900, 260), new Vector2(0, -880));
        var btnNext = PrimaryButton(next.Transform, "btn_next", "NEXT", Primary, PrimaryEdge, new Vector2(600, 190), Vector2.Zero, 72);
        btnNext.OnClick.AddListener(win.Next);
        win.btn_next = btnNext.Transform;
        win.i_next = next;
        next.SetActive(false);

        win.new_char_fill = OutfitProgress(panel);

        var cont = Obj(panel.Transform, "btn_continue");
        Place(cont, Top, new Vector2(520, 90), new Vector2(0, -1500));
        var hit = cont.AddComponent<Image>();
        hit.Color = Color.Clear;
        var contButton = cont.AddComponent<ButtonEffectLogic>();
        contButton.TargetGraphic = null;
        var contText = Text(cont, "txt_continue", "NO THANKS", 44, Color.White, Centre, new Vector2(520, 90), Vector2.Zero);
        contText.OutlineWidth = 5;
        contButton.OnClick.AddListener(win.Next);
        win.btn_continue = cont;
        cont.SetActive(false);

        return win;
    }

    private static void BuildBonus(SceneObject panel, WinPopup win)
    {
        var group = Obj(panel.Transform, "bonus");
        Place(group, Top, new Vector2(900, 380), new Vector2(0, -880));
        win.bonus = group;

        var bar = Obj(group.Transform, "bonus_bar");
        Place(bar, Top, new Vector2(830, 124), new Vector2(0, -110));
        float boxWidth = 830f / BonusBoxes.Length;
        for (int i = 0; i < BonusBoxes.Length; i++)
        {
            int rw = BonusBoxes[i];
            var colour = rw >= 5 ? Primary : rw >= 3 ? Success : Secondary;
            float x = -415 + boxWidth * (i + 0.5f);
            var box = Img(bar, "bonus_box_" + (i + 1), "card", colour, Centre, new Vector2(boxWidth - 8, 124), new Vector2(x, 0));
            box.Type = ImageType.Sliced;
            box.RaycastTarget = false;
            box.SceneObject.Tag = BoxRW.RewardTag;
            box.SceneObject.AddComponent<BoxRW>().RW = rw;
            box.SceneObject.AddComponent<Collider2D>();
            var label = Text(box.SceneObject, "txt_x" + rw, "x" + rw, 54, Color.White, Centre, new Vector2(boxWidth, 100), new Vector2(0, 6));
            label.OutlineWidth = 5;
        }

        // The pointer: a thin trigger on the boxes' centre line, drawn as an arrow above them.
        var pointer = Obj(bar.Transform, "bonus_pointer");
        Place(pointer, Centre, new Vector2(6, 60), new Vector2(-330, 0));
        var arrow = pointer.AddComponent<ArrowBonus>();
        pointer.AddComponent<Collider2D>().IsTrigger = true;
        var arrowImage = Img(pointer, "bonus_arrow", "arrow", Ink, Centre, new Vector2(64, 74), new Vector2(0, 100));
        arrowImage.RaycastTarget = false;
        arrowImage.Transform.LocalRotation = Mathx.Euler(new Vector3(0, 0, 180));
        var sweep = pointer.AddComponent<Animator>();
        var clip = new AnimationClip(BonusSweepSeconds * 2).Add(new AnimationTrack("", AnimatedProperty.LocalPosition,
            new Keyframe(0, new Vector3(-370, 0, 0)),
            new Keyframe(BonusSweepSeconds, new Vector3(370, 0, 0)),
            new Keyframe(BonusSweepSeconds * 2, new Vector3(-370, 0, 0))));
        sweep.AddState("sweep", clip, loop: true);
        sweep.Play("sweep");

        var button = PrimaryButton(group.Transform, "btn_bonus_coin", "", Success, Color.FromHex("#1E8E5A"), new Vector2(560, 160), new Vector2(0, -90), 64);
        Place(button.SceneObject, Top, new Vector2(560, 160), new Vector2(0, -285));
        var face = button.Transform.Find("label")!.SceneObject;
        face.SetActive(false);
        Img(button.SceneObject, "icon_video", "video", Color.White, Centre, new Vector2(84, 60), new Vector2(-175, 6));
        var amount = Text(button.SceneObject, "txt_bonus_coin", "200", 64, Color.White, Centre, new Vector2(220, 100), new Vector2(20, 6));
        amount.OutlineWidth = 5;
        amount.OutlineColor = Color.FromHex("#17704A");
        Img(button.SceneObject, "icon_coin", "coin", Color.White, Centre, new Vector2(76, 76), new Vector2(178, 6));
        button.OnClick.AddListener(win.GetBonus);
        win.txt_bonus_coin = amount;
        win.btn_bonus_coin = button.Transform;

        var display = bar.AddComponent<BonusRW>();
        display.txtBonus = amount;
        display.arrow = arrow;
    }

    private static Image OutfitProgress(SceneObject panel)
    {
        // The fill carries its track and icon as children, drawn over it, so the whole row
        // goes when the fill is hidden; the track is a light shade that darkens the fill a touch.
        var fill = Img(panel, "new_char_fill", "bar", StarGold, Top, new Vector2(640, 52), new Vector2(30, -1250));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var track = Img(fill.SceneObject, "new_char_track", "bar", Ink.WithAlpha(0.12f), Centre, new Vector2(640, 52), Vector2.Zero);
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        Img(fill.SceneObject, "new_char_star", "star", Color.White, Centre, new Vector2(104, 104), new Vector2(-330, 2)).RaycastTarget = false;
        Text(fill.SceneObject, "txt_new_char", "NEW OUTFIT", 34, Muted, Centre, new Vector2(640, 50), new Vector2(0, 62));
        return fill;
    }

    // ---- lose ----

    private static LosePopup BuildLose(Transform canvas)
    {
        var screen = Screen(canvas, "LosePopup", new Vector2(900, 1120), new Vector2(0, 60), out var panel, out var dim);
        var lose = screen.AddComponent<LosePopup>();
        lose.main = panel.Transform;
        lose.dim = dim;

        var title = Text(panel, "txt_so_close", "SO CLOSE!", 104, Failure, Top, new Vector2(860, 150), new Vector2(0, -130));
        title.OutlineWidth = 9;
        title.Shadow = true;
        title.ShadowOffset = new Vector2(0, -10);
        var bone = Img(panel, "lose_bone", "bone", Color.White, Top, new Vector2(240, 120), new Vector2(0, -300));
        bone.Transform.LocalRotation = Mathx.Euler(new Vector3(0, 0, -12));

        lose.txt_score = Text(panel, "txt_lose_score", "0", 120, Color.White, Top, new Vector2(860, 150), new Vector2(0, -470));
        lose.txt_score.OutlineWidth = 9;
        lose.txt_target = Text(panel, "txt_lose_target", "", 44, Muted, Top, new Vector2(860, 60), new Vector2(0, -560));

        var track = Img(panel, "lose_track", "bar", Track, Top, new Vector2(680, 56), new Vector2(0, -650));
        track.Type = ImageType.Sliced;
        var fill = Img(track.SceneObject, "lose_fill", "bar", Failure, Centre, new Vector2(680, 56), Vector2.Zero);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        lose.fill_score = fill;

        var retry = PrimaryButton(panel.Transform, "btn_retry", "RETRY", Primary, PrimaryEdge, new Vector2(620, 190), Vector2.Zero, 76);
        Place(retry.SceneObject, Top, new Vector2(620, 190), new Vector2(0, -880));
        var label = (RectTransform)retry.Transform.Find("label")!;
        label.AnchoredPosition += new Vector2(44, 0);
        Img(retry.SceneObject, "icon_replay", "replay", Color.White, Centre, new Vector2(84, 84), new Vector2(-170, 7));
        retry.OnClick.AddListener(lose.Retry);

        return lose;
    }

    // ---- level select ----

    private static LevelPopup BuildLevel(Transform canvas)
    {
        var screen = Screen(canvas, "LevelPopup", new Vector2(1000, 1580), new Vector2(0, -10), out var panel, out var dim);
        var popup = screen.AddComponent<LevelPopup>();
        popup.main = panel.Transform;
        popup.dim = dim;
        popup.active_star_sprite = SpriteCatalog.Get("star");
        popup.select_color = Success;
        popup.unselect_color = Secondary;
        popup.lock_color = EmptyStar;
        popup.txt_level_unlock_color = Color.White;
        popup.txt_level_lock_color = Color.FromHex("#9AA5B1");

        Text(panel, "txt_levels", "LEVELS", 80, Ink, Top, new Vector2(700, 120), new Vector2(0, -115));

        var close = Obj(panel.Transform, "btn_close_level");
        Place(close, new Vector2(1, 1), new Vector2(112, 112), new Vector2(-78, -100));
        var circle = close.AddComponent<Image>();
        circle.Sprite = SpriteCatalog.Get("circle");
        circle.Color = Failure;
        var closeButton = close.AddComponent<ButtonEffectLogic>();
        var x = Text(close, "txt_close", "X", 60, Color.White, Centre, new Vector2(112, 112), new Vector2(0, 2));
        x.OutlineWidth = 0;
        closeButton.OnClick.AddListener(popup.Hide);

        const float step = 186f;
        for (int i = 0; i < LevelButtons; i++)
        {
            int row = i / LevelColumns, col = i % LevelColumns;
            var pos = new Vector2((col - (LevelColumns - 1) / 2f) * step, -300 - row * (step + 14));
            popup.btns.Add(LevelButton(panel.Transform, i, pos));
        }
        return popup;
    }

    private static ButtonEffectLogic LevelButton(Transform panel, int index, Vector2 pos)
    {
        var obj = Obj(panel, "level_" + (index + 1));
        Place(obj, Top, new Vector2(168, 168), pos);
        var button = obj.AddComponent<ButtonEffectLogic>();

        var bg = Img(obj, "bg", "card", Color.White, Centre, new Vector2(168, 168), Vector2.Zero);
        bg.Type = ImageType.Sliced;
        button.TargetGraphic = bg;

        var stars = Obj(obj.Transform, "stars");
        Place(stars, Centre, new Vector2(150, 48), new Vector2(0, -44));
        for (int j = 0; j < 3; j++)
        {
            var star = Img(stars, "star_" + (j + 1), "star_outline", Color.White, Centre, new Vector2(44, 44), new Vector2((j - 1) * 44, j == 1 ? 6 : 0));
            star.RaycastTarget = false;
        }

        var label = Text(obj, "label", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 68, Color.White, Centre, new Vector2(168, 90), new Vector2(0, 22));
        label.OutlineWidth = 5;

        var lockIcon = Img(obj, LevelPopup.LockChildName, "lock", Color.FromHex("#9AA5B1"), Centre, new Vector2(44, 52), new Vector2(0, -44));
        lockIcon.RaycastTarget = false;
        lockIcon.SceneObject.SetActive(false);
        return button;
    }

    // ---- parts ----

    /// <summary>A full-screen popup root: a dimmed backdrop that takes every touch, and a white panel.</summary>
    private static SceneObject Screen(Transform canvas, string name, Vector2 panelSize, Vector2 panelPos, out SceneObject panel, out Image dim)
    {
        var screen = Obj(canvas, name);
        screen.RectTransform!.StretchToParent();
        // Over the level screen and the tutorial's hints, under the counters the coins fly into.
        var layer = screen.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = SortingOrder;
        var backdrop = Obj(screen.Transform, "dim");
        backdrop.RectTransform!.StretchToParent();
        dim = backdrop.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, Popup.DimAlpha);

        var p = Img(screen, "panel", "panel", Color.White, Centre, panelSize, panelPos);
        p.Type = ImageType.Sliced;
        panel = p.SceneObject;
        screen.SetActive(false);
        return screen;
    }

    private static ButtonEffectLogic PrimaryButton(Transform parent, string name, string text, Color face, Color edge, Vector2 size, Vector2 pos, float fontSize)
    {
        var obj = Obj(parent, name);
        Place(obj, Centre, size, pos);
        var image = obj.AddComponent<Image>();
        image.Sprite = SpriteCatalog.Get("button");
        image.Type = ImageType.Sliced;
        image.Color = face;
        var button = obj.AddComponent<ButtonEffectLogic>();
        // The label sits on the face, above the darker lip.
        var label = Text(obj, "label", text, fontSize, Color.White, Centre, size, new Vector2(0, 7));
        label.OutlineWidth = 6;
        label.OutlineColor = edge;
        return button;
    }

    private static SceneObject Obj(Transform parent, string name) => new(parent.SceneObject.Runtime, name, parent, ui: true);

    private static void Place(SceneObject obj, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var rt = obj.RectTransform!;
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
    }

    private static Image Img(SceneObject parent, string name, string sprite, Color color, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var obj = Obj(parent.Transform, name);
        Place(obj, anchor, size, pos);
        var image = obj.AddComponent<Image>();
        image.Sprite = SpriteCatalog.Get(sprite);
        image.Color = color;
        return image;
    }

    private static Label Text(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 box, Vector2 pos)
    {
        var obj = Obj(parent.Transform, name);
        Place(obj, anchor, box, pos);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
