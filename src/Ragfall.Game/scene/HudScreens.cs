using System.Numerics;
using Ragfall.Engine;
using static Ragfall.Game.UiBuild;

namespace Ragfall.Game;

/// <summary>
/// Builds the coin and star counters and the settings gear along the top, the settings and rating
/// popups (inactive) and the notice under the canvas, and hands them to the UI root. Each layer
/// draws in its own sorting order, whatever is built after it: the counters over the game's
/// screens (icons fly into them from those screens), these popups over the counters, the notice
/// over everything.
/// </summary>
public static class HudScreens
{
    public const int CountersOrder = 10;
    public const int PopupsOrder = 20;
    public const int NoticeOrder = 30;

    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly Color Muted = Color.FromHex("#6B7186");
    private static readonly Color PillColor = new(0.17f, 0.18f, 0.26f, 0.42f);
    private static readonly Color Primary = Color.FromHex("#FFB400");
    private static readonly Color Secondary = Color.FromHex("#4DA3FF");
    private static readonly Color SwitchOn = Color.FromHex("#2EC27E");
    private static readonly Color SwitchOff = Color.FromHex("#B8C0CC");
    private static readonly Color Close = Color.FromHex("#FF5A5F");
    private static readonly Color StarEmpty = Color.FromHex("#D9DEE5");
    private static readonly Color Backdrop = new(0, 0, 0, 0.55f);

    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build(Transform canvas, UIController root, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(services);

        var hud = new SceneObject(canvas.SceneObject.Runtime, "Hud", canvas, ui: true);
        hud.RectTransform!.StretchToParent();
        Layer(hud, CountersOrder);
        root.PanelMoney = BuildCounter(hud.Transform, "PanelMoney", currency.coin, "coin", new Vector2(40, -44));
        root.PanelStar = BuildCounter(hud.Transform, "PanelStar", currency.star, "star", new Vector2(40 + CounterSize.X + 28, -44));
        BuildSettingsButton(hud.Transform, root);
        root.SettingPopup = BuildSettingPopup(canvas);
        root.RatingPopup = BuildRatingPopup(canvas, services);
        root.NotiPopup = BuildNotice(canvas);
    }

    // ---- counters ----

    private static readonly Vector2 CounterSize = new(300, 96);

    private static PanelMoney BuildCounter(Transform canvas, string name, currency kind, string icon, Vector2 position)
    {
        var panel = Element(canvas, name, TopLeft, TopLeft, position, CounterSize);
        panel.SetActive(false);
        var pill = panel.AddComponent<Image>();
        pill.Sprite = SpriteCatalog.Get("bar");
        pill.Type = ImageType.Sliced;
        pill.Color = PillColor;
        pill.RaycastTarget = false;

        var coin = Picture(panel.Transform, "Coin", icon, new Vector2(0, 0.5f), new Vector2(44, 2), new Vector2(112, 112));
        var text = Text(panel.Transform, "txtCoin", "0", 54, Color.White);
        text.RectTransform.StretchToParent();
        text.RectTransform.OffsetMin = new Vector2(104, 0);
        text.RectTransform.OffsetMax = new Vector2(-22, 4);
        text.Alignment = TextAlign.Center;
        text.OutlineColor = Ink;
        text.OutlineWidth = 5;
        text.BestFit = true;
        text.MinFontSize = 28;

        var counter = panel.AddComponent<PanelMoney>();
        counter.currency = kind;
        counter.txtCoin = text;
        counter.Coin = coin.SceneObject;
        counter.maxClone = 10;
        counter.distance = 160f;
        counter.minDuration = 0.45f;
        counter.maxDuration = 0.8f;
        counter.easeType = Ease.InCubic;
        panel.SetActive(true);
        return counter;
    }

    private static void BuildSettingsButton(Transform canvas, UIController root)
    {
        var gear = Element(canvas, "btn_setting", TopRight, TopRight, new Vector2(-40, -36), new Vector2(124, 124));
        var face = gear.AddComponent<Image>();
        face.Sprite = SpriteCatalog.Get("button");
        face.Type = ImageType.Sliced;
        face.Color = Secondary;
        Picture(gear.Transform, "icon", "gear", Middle, new Vector2(0, 6), new Vector2(80, 80)).RaycastTarget = false;
        gear.AddComponent<Button>().OnClick.AddListener(root.ShowSetting);
    }

    // ---- settings ----

    private static SettingPopup BuildSettingPopup(Transform canvas)
    {
        var screen = FullScreen(canvas, "SettingPopup");
        var panel = Panel(screen.Transform, new Vector2(820, 860));
        Title(panel.Transform, "SETTINGS", 300);

        var popup = screen.AddComponent<SettingPopup>();
        popup.sound = SwitchRow(panel.Transform, "Sound", "btn_sound", "sound_on", "sound_off", 120, popup.Sound);
        popup.music = SwitchRow(panel.Transform, "Music", "btn_music", "music_on", "music_off", -60, popup.Music);
        popup.vibrate = SwitchRow(panel.Transform, "Vibration", "btn_vibrate", "vibrate_on", "vibrate_off", -240, popup.Vibrate);
        CloseButton(panel.Transform, "btn_setting_close", popup.Hide);
        return popup;
    }

    /// <summary>A row with its name on the left and a switch on the right whose child 0 shows on and child 1 off.</summary>
    private static SceneObject SwitchRow(Transform panel, string title, string name, string onIcon, string offIcon, float y, Action toggle)
    {
        var label = Text(panel, title + " label", title, 48, Ink);
        Place(label.RectTransform, Middle, Middle, new Vector2(-130, y), new Vector2(380, 90));
        label.Alignment = TextAlign.Left;

        var sw = Element(panel, name, Middle, Middle, new Vector2(200, y), new Vector2(200, 124));
        var hit = sw.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        SwitchFace(sw.Transform, "on", onIcon, SwitchOn);
        SwitchFace(sw.Transform, "off", offIcon, SwitchOff);
        sw.AddComponent<Button>().OnClick.AddListener(toggle);
        return sw;
    }

    private static void SwitchFace(Transform sw, string name, string icon, Color color)
    {
        var face = Element(sw, name, Middle, Middle, Vector2.Zero, Vector2.Zero);
        face.RectTransform!.StretchToParent();
        var image = face.AddComponent<Image>();
        image.Sprite = SpriteCatalog.Get("button");
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        Picture(face.Transform, "icon", icon, Middle, new Vector2(0, 6), new Vector2(84, 72)).RaycastTarget = false;
    }

    // ---- rating ----

    private static RatingPopup BuildRatingPopup(Transform canvas, GameServices services)
    {
        var screen = FullScreen(canvas, "RatingPopup");
        var panel = Panel(screen.Transform, new Vector2(900, 800));
        Title(panel.Transform, "Enjoying Ragfall?", 260);
        var hint = Text(panel.Transform, "hint", "Tap a star to rate us", 36, Muted);
        Place(hint.RectTransform, Middle, Middle, new Vector2(0, 160), new Vector2(760, 60));

        var popup = screen.AddComponent(new RatingPopup(services.StorePage, services.StorePageUrl));
        var lit = new SceneObject[RatingPopup.MaxStars];
        for (int i = 0; i < lit.Length; i++)
        {
            int rating = i + 1;
            var slot = Element(panel.Transform, "star_" + rating.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Middle, Middle, new Vector2((i - 2) * 150, 10), new Vector2(136, 136));
            var empty = slot.AddComponent<Image>();
            empty.Sprite = SpriteCatalog.Get("star_outline");
            empty.Color = StarEmpty;
            slot.AddComponent<Button>().OnClick.AddListener(() => popup.SelectStar(rating));
            var gold = Picture(slot.Transform, "lit", "star", Middle, Vector2.Zero, new Vector2(136, 136));
            gold.RaycastTarget = false;
            gold.SceneObject.SetActive(false);
            lit[i] = gold.SceneObject;
        }
        popup.stars = lit;

        var submit = Element(panel.Transform, "btn_submit", Middle, Middle, new Vector2(0, -230), new Vector2(460, 140));
        var face = submit.AddComponent<Image>();
        face.Sprite = SpriteCatalog.Get("button");
        face.Type = ImageType.Sliced;
        face.Color = Primary;
        var label = Text(submit.Transform, "label", "SUBMIT", 52, Color.White);
        label.RectTransform.StretchToParent();
        label.RectTransform.OffsetMin = new Vector2(0, 12);
        label.OutlineColor = Ink;
        label.OutlineWidth = 4;
        submit.AddComponent<Button>().OnClick.AddListener(popup.RateUs);
        return popup;
    }

    // ---- notice ----

    private static NotiPopup BuildNotice(Transform canvas)
    {
        var size = new Vector2(780, 104);
        var notice = Element(canvas, "NotiPopup", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -560), size);
        notice.SetActive(false);
        Layer(notice, NoticeOrder);
        var main = Element(notice.Transform, "main", Middle, Middle, Vector2.Zero, size);
        main.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Pill(main.Transform, "shadow", new Vector2(0, -8), size, NoticeShadow);
        Pill(main.Transform, "pill", Vector2.Zero, size, Color.White);
        var text = Text(main.Transform, "txtNoti", "", 50, Ink);
        text.RectTransform.StretchToParent();
        text.RectTransform.OffsetMin = new Vector2(40, 6);
        text.RectTransform.OffsetMax = new Vector2(-40, -2);
        text.BestFit = true;
        text.MinFontSize = 24;

        var noti = notice.AddComponent<NotiPopup>();
        noti.txtNoti = text;
        noti.main = main.RectTransform;
        noti.successColor = SwitchOn;
        noti.failColor = Close;
        return noti;
    }

    private static readonly Color NoticeShadow = new(0, 0, 0, 0.18f);

    private static void Pill(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Element(parent, name, Middle, Middle, position, size).AddComponent<Image>();
        image.Sprite = SpriteCatalog.Get("bar");
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
    }

    // ---- pieces ----

    private static SceneObject FullScreen(Transform canvas, string name)
    {
        var screen = new SceneObject(canvas.SceneObject.Runtime, name, canvas, ui: true);
        // Asleep before anything is added, so the screen's hooks first run when it is shown.
        screen.SetActive(false);
        screen.RectTransform!.StretchToParent();
        Layer(screen, PopupsOrder);
        var backdrop = Element(screen.Transform, "backdrop", Middle, Middle, Vector2.Zero, Vector2.Zero);
        backdrop.RectTransform!.StretchToParent();
        backdrop.AddComponent<Image>().Color = Backdrop;
        return screen;
    }

    /// <summary>Makes the object a canvas of its own that draws, and takes the pointer, in this order.</summary>
    private static void Layer(SceneObject obj, int order)
    {
        var layer = obj.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = order;
    }

    private static SceneObject Panel(Transform screen, Vector2 size)
    {
        var panel = Element(screen, "panel", Middle, Middle, new Vector2(0, 40), size);
        var image = panel.AddComponent<Image>();
        image.Sprite = SpriteCatalog.Get("panel");
        image.Type = ImageType.Sliced;
        return panel;
    }

    private static void Title(Transform panel, string text, float y)
    {
        var title = Text(panel, "title", text, 64, Ink);
        Place(title.RectTransform, Middle, Middle, new Vector2(0, y), new Vector2(780, 100));
        title.BestFit = true;
        title.MinFontSize = 40;
    }

    private static void CloseButton(Transform panel, string name, Action close)
    {
        var button = Element(panel, name, TopRight, Middle, new Vector2(-24, -30), new Vector2(104, 104));
        var face = button.AddComponent<Image>();
        face.Sprite = SpriteCatalog.Get("button");
        face.Type = ImageType.Sliced;
        face.Color = Close;
        var x = Text(button.Transform, "label", "X", 52, Color.White);
        x.RectTransform.StretchToParent();
        x.RectTransform.OffsetMin = new Vector2(0, 10);
        x.OutlineColor = Ink;
        x.OutlineWidth = 3;
        button.AddComponent<Button>().OnClick.AddListener(close);
    }

    private static Image Picture(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Element(parent, name, anchor, Middle, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = SpriteCatalog.Get(sprite);
        image.PreserveAspect = true;
        return image;
    }
}
