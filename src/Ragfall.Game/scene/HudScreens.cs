/*
 * Puts together the parts of the interface that stay available over the game's screens, and
 * connects their buttons to the code that answers them. Build makes a full-size parent for the
 * counters and gear, then hangs each popup and the notice directly on the canvas, so that each can
 * have a layer of its own. Every helper follows the same path: create the widgets, add the
 * component, fill in its fields, return it for Build to store on the UI root. Nothing is kept here
 * afterwards; control comes back only through the click listeners, which call the root or the
 * popup.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Builds the coin and star counters and the settings gear along the top, the settings and rating
/// popups (inactive) and the notice under the canvas, and hands them to the UI root. Each draws in
/// its own layer (<see cref="ScreenLayers"/>), whatever is built after it: the counters over the
/// game's screens (icons fly into them from those screens), these popups over the counters, the
/// notice over everything.
/// </summary>
public static class HudScreens
{
    /// <summary>
    /// Serves as the chip size and also as the step to the second counter, so a wider chip moves
    /// its neighbour along.
    /// </summary>
    private static readonly Vector2 CounterSize = new(300, 96);

    public static void Build(Transform canvas, UIController root, GameServices services)
    {
        // All three checks come before the first object is created, so a null argument leaves no
        // half-built interface on the canvas.
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(services);

        var hud = Widgets.Filling(canvas, "Hud");
        Widgets.Layer(hud, ScreenLayers.Counters);
        root.PanelMoney = BuildCounter(hud.Transform, "PanelMoney", currency.coin, "coin", new Vector2(40, -44));
        // The x works out as 40 + 300 + 28 = 368, leaving a gap of 28 between the two chips.
        root.PanelStar = BuildCounter(hud.Transform, "PanelStar", currency.star, "star", new Vector2(40 + CounterSize.X + 28, -44));
        var gear = Widgets.IconButton<Button>(hud.Transform, "btn_setting", Place.TopRight(-40, -36).Flush(), new Vector2(124, 124), "gear", Palette.Secondary, new Vector2(80, 80));
        // The listener may be attached before SettingPopup is assigned on the next line, because
        // it runs only when the gear is pressed.
        gear.OnClick.AddListener(root.ShowSetting);
        root.SettingPopup = BuildSettingPopup(canvas);
        root.RatingPopup = BuildRatingPopup(canvas, services);
        root.NotiPopup = BuildNotice(canvas);
    }

    // ---- counters ----

    private static PanelMoney BuildCounter(Transform hud, string name, currency kind, string icon, Vector2 position)
    {
        var parts = Widgets.CounterChip(hud, name, icon, Place.TopLeft(position.X, position.Y).Flush(), CounterSize);
        // Asleep while the counter is wired, so it first reads the balance with everything in place.
        parts.Chip.SetActive(false);
        // The fields below have to be set before the chip is switched on again; anything assigned
        // after that would come too late for the counter's first reading.
        var counter = parts.Chip.AddComponent<PanelMoney>();
        counter.currency = kind;
        counter.txtCoin = parts.Amount;
        counter.Coin = parts.Icon.SceneObject;
        // Coins and stars share these flight settings, so a change here alters both counters.
        counter.maxClone = 10;
        counter.distance = 160f;
        counter.minDuration = 0.45f;
        counter.maxDuration = 0.8f;
        counter.easeType = Ease.InCubic;
        parts.Chip.SetActive(true);
        return counter;
    }

    // ---- settings ----

    private static SettingPopup BuildSettingPopup(Transform canvas)
    {
        var parts = Widgets.PopupScreen(canvas, "SettingPopup", ScreenLayers.Popups, new Vector2(820, 860), new Vector2(0, 40));
        var panel = parts.Panel.Transform;
        Title(panel, "SETTINGS", 300);

        // The component is added before the rows because each row needs one of its methods as the
        // press handler, and gives back the switch object that the component keeps. The
        // capitalised member is the handler, the lower-case one the object.
        var popup = parts.Screen.AddComponent<SettingPopup>();
        popup.sound = SwitchRow(panel, "Sound", "btn_sound", "sound_on", "sound_off", 120, popup.Sound);
        popup.music = SwitchRow(panel, "Music", "btn_music", "music_on", "music_off", -60, popup.Music);
        popup.vibrate = SwitchRow(panel, "Vibration", "btn_vibrate", "vibrate_on", "vibrate_off", -240, popup.Vibrate);
        PrivacyOptionsRow.Build(panel, -365);
        CloseButton(panel, "btn_setting_close", popup.Hide);
        return popup;
    }

    /// <summary>A row with its name on the left and a switch on the right whose child 0 shows on and child 1 off.</summary>
    private static SceneObject SwitchRow(Transform panel, string title, string name, string onIcon, string offIcon, float y, Action toggle)
    {
        // The label spans x -320 to 60 and the switch 100 to 300, so a longer title has 40 units
        // to spare before the two meet.
        Widgets.Label(panel, title + " label", title, Place.Centre(-130, y), new Vector2(380, 90), TextStyle.Plain(48).Aligned(TextAlign.Left));

        var sw = Widgets.Element(panel, name, Place.Centre(200, y), new Vector2(200, 124));
        // An invisible face: the switch takes the press, its two faces only show the state.
        sw.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        // The order of these two calls decides the child numbers: on has to come first to be child
        // 0.
        SwitchFace(sw.Transform, "on", onIcon, Palette.Success);
        SwitchFace(sw.Transform, "off", offIcon, Palette.SwitchOff);
        sw.AddComponent<Button>().OnClick.AddListener(toggle);
        return sw;
    }

    /// <summary>
    /// The face is created with size zero and then stretched, so it takes its size from the switch
    /// and follows any change to it. It ignores raycasts so that the press lands on the switch
    /// behind it.
    /// </summary>
    private static void SwitchFace(Transform sw, string name, string icon, Color color)
    {
        var face = Widgets.Picture(sw, name, "button", Place.Centre(), Vector2.Zero, color, ImageType.Sliced);
        face.RectTransform.StretchToParent();
        face.RaycastTarget = false;
        Widgets.Icon(face.Transform, "icon", icon, Place.Centre(0, 6), new Vector2(84, 72));
    }

    // ---- rating ----

    private static RatingPopup BuildRatingPopup(Transform canvas, GameServices services)
    {
        var parts = Widgets.PopupScreen(canvas, "RatingPopup", ScreenLayers.Popups, new Vector2(900, 800), new Vector2(0, 40));
        var panel = parts.Panel.Transform;
        Title(panel, "Enjoying Ragfall?", 260);
        Widgets.Label(panel, "hint", "Tap a star to rate us", Place.Centre(0, 160), new Vector2(760, 60), new TextStyle(36, Palette.Muted));

        // The store page and its address are handed over in the constructor, so the popup has them
        // before any star or the submit button can call it.
        var popup = parts.Screen.AddComponent(new RatingPopup(services.StorePage, services.StorePageUrl));
        var slots = Widgets.StarRow(panel, "stars", Place.Centre(0, 10), RatingPopup.MaxStars, 136, 150, "star_outline", Palette.StarEmpty);
        var lit = new SceneObject[slots.Count];
        for (int i = 0; i < slots.Count; i++)
        {
            // A copy made for each pass. The lambdas would otherwise share the loop variable i,
            // which has reached slots.Count by the time a star is pressed. With the copy, the
            // first star selects 1 and the last slots.Count.
            int rating = i + 1;
            slots[i].SceneObject.AddComponent<Button>().OnClick.AddListener(() => popup.SelectStar(rating));
            // The gold star is a child of its outline with the same size of 136, so switching it
            // on covers the outline exactly. lit[i] therefore belongs to rating i + 1.
            var gold = Widgets.Icon(slots[i].Transform, "lit", "star", Place.Centre(), new Vector2(136, 136));
            gold.SceneObject.SetActive(false);
            lit[i] = gold.SceneObject;
        }
        popup.stars = lit;

        var submit = Widgets.Button<Button>(panel, "btn_submit", Place.Centre(0, -230), new Vector2(460, 140), Palette.Primary);
        Widgets.Label(submit.Transform, "label", "SUBMIT", TextStyle.Bold(52, 4), new Vector2(0, 12), Vector2.Zero);
        submit.OnClick.AddListener(popup.RateUs);
        return popup;
    }

    // ---- notice ----

    private static NotiPopup BuildNotice(Transform canvas)
    {
        var size = new Vector2(780, 104);
        var notice = Widgets.Element(canvas, "NotiPopup", Place.Top(0, -560).Flush(), size);
        // Put to sleep before its component is added and, unlike a counter, not woken at the end:
        // the notice has to be activated by whoever shows it.
        notice.SetActive(false);
        Widgets.Layer(notice, ScreenLayers.Notice);
        var main = Widgets.Element(notice.Transform, "main", Place.Centre(), size);
        // The notice draws above everything else, so without this it would swallow presses meant
        // for the buttons beneath it.
        main.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // The pill is created before the text so that the text draws on top of it.
        Widgets.RaisedPill(main.Transform, size, Color.White);
        var text = Widgets.Label(main.Transform, "txtNoti", "", TextStyle.Plain(50).Fitted(24), new Vector2(40, 6), new Vector2(-40, -2));

        var noti = notice.AddComponent<NotiPopup>();
        noti.txtNoti = text;
        noti.main = main.RectTransform;
        noti.successColor = Palette.Success;
        noti.failColor = Palette.Failure;
        return noti;
    }

    // ---- parts ----

    private static void Title(Transform panel, string text, float y) =>
        Widgets.Label(panel, "title", text, Place.Centre(0, y), new Vector2(780, 100), TextStyle.Plain(64).Fitted(40));

    private static void CloseButton(Transform panel, string name, Action close)
    {
        var button = Widgets.Button<Button>(panel, name, Place.TopRight(-24, -30), new Vector2(104, 104), Palette.Failure);
        Widgets.Label(button.Transform, "label", "X", TextStyle.Bold(52, 3), new Vector2(0, 10), Vector2.Zero);
        button.OnClick.AddListener(close);
    }
}
