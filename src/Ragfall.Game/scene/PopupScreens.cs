using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Builds the win, lose and level-select screens under the canvas and hands them to the UI root.
/// Each screen is a full-screen popup, inactive until shown: a dimmed backdrop and a white panel
/// that scales in.
/// </summary>
public static class PopupScreens
{
    /// <summary>Level buttons on a page of the grid: four rows of five.</summary>
    public const int LevelButtons = 20;
    /// <summary>
    /// Must divide LevelButtons evenly, because BuildLevel finds the page bar's height from their
    /// whole-number quotient; 22 buttons in fives would fill five rows but count as four, and the
    /// bar would land on the last one.
    /// </summary>
    public const int LevelColumns = 5;

    /// <summary>Page dots under the grid; with more pages than this the page label alone tells where you are.</summary>
    public const int PageDots = 12;

    /// <summary>The boxes of the win screen's bonus bar, left to right.</summary>
    public static readonly IReadOnlyList<int> BonusBoxes = [2, 3, 5, 3, 2];

    /// <summary>
    /// Time for one crossing of the bar; the looping clip in BuildBonus goes there and back, so it
    /// lasts twice this, 2.8 seconds.
    /// </summary>
    public const float BonusSweepSeconds = 1.4f;

    public static void Build(Transform canvas, UIController root)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(root);
        Popup[] screens = [root.WinPopup = BuildWin(canvas), root.LosePopup = BuildLose(canvas), root.LevelPopup = BuildLevel(canvas), root.FinalePopup = BuildFinale(canvas)];
        // Their moves are made now, so that opening one during play makes no garbage.
        foreach (var screen in screens) screen.Prepare();
    }

    // ---- win ----

    private static WinPopup BuildWin(Transform canvas)
    {
        var win = Screen<WinPopup>(canvas, new Vector2(960, 1380), new Vector2(0, 60), out var panel);

        (string Text, Color Colour)[] titles = [("NICE!", Palette.Secondary), ("GREAT!", Palette.Success), ("AMAZING!", Palette.Primary), ("INSANE!", Palette.Failure)];
        foreach (var (text, colour) in titles)
        {
            var title = Widgets.Label(panel, "title_" + text.TrimEnd('!').ToLowerInvariant(), text, Place.Top(0, -125), new Vector2(900, 150), Title(112, colour));
            title.SceneObject.SetActive(false);
            win.win_titles.Add(title.SceneObject);
        }

        // Three stars in an arc, the middle one larger; the earned ones pop in over their slots.
        var arc = Place.Top(0, -345);
        Widgets.StarRow(panel, "star_slots", arc, 3, 200, 250, "star_outline", Palette.StarEmpty, prefix: "star_slot_", lift: 45, grow: 50, lean: 14);
        foreach (var star in Widgets.StarRow(panel, "stars", arc, 3, 200, 250, "star", Color.White, lift: 45, grow: 50, lean: 14))
        {
            star.SceneObject.SetActive(false);
            win.stars.Add(star);
        }

        win.txt_score = Widgets.Label(panel, "txt_win_score", "0", Place.Top(0, -540), new Vector2(900, 150), TextStyle.Bold(120, 9));
        win.txt_target = Widgets.Label(panel, "txt_win_target", "", Place.Top(0, -630), new Vector2(900, 60), new TextStyle(40, Palette.Muted));

        BuildBonus(panel, win);

        var next = Widgets.Element(panel, "i_next", Place.Top(0, -880), new Vector2(900, 260));
        var btnNext = PrimaryButton(next.Transform, "btn_next", "NEXT", Place.Centre(), new Vector2(600, 190), 72);
        btnNext.OnClick.AddListener(win.Next);
        win.btn_next = btnNext.Transform;
        win.i_next = next;
        next.SetActive(false);

        win.new_char_fill = OutfitProgress(panel);
        ReplayRow(panel, Place.Top(0, -1122), win.WatchReplay, win.SaveReplay);

        // The quiet way on: just words, no face.
        var cont = Widgets.Element(panel, "btn_continue", Place.Top(0, -1500), new Vector2(520, 90));
        cont.AddComponent<Image>().Color = Color.Clear;
        var contButton = cont.AddComponent<ButtonEffectLogic>();
        contButton.TargetGraphic = null;
        Widgets.Label(cont.Transform, "txt_continue", "NO THANKS", Place.Centre(), new Vector2(520, 90), TextStyle.Bold(44, 5));
        contButton.OnClick.AddListener(win.Next);
        win.btn_continue = cont;
        cont.SetActive(false);

        return win;
    }

    private static void BuildBonus(Transform panel, WinPopup win)
    {
        var group = Widgets.Element(panel, "bonus", Place.Top(0, -880), new Vector2(900, 380));
        win.bonus = group;

        var bar = Widgets.Element(group.Transform, "bonus_bar", Place.Top(0, -110), new Vector2(830, 124));
        float boxWidth = 830f / BonusBoxes.Count;
        for (int i = 0; i < BonusBoxes.Count; i++)
        {
            int rw = BonusBoxes[i];
            var colour = rw >= 5 ? Palette.Primary : rw >= 3 ? Palette.Success : Palette.Secondary;
            float x = -415 + boxWidth * (i + 0.5f);
            var box = Widgets.Picture(bar.Transform, "bonus_box_" + (i + 1), "card", Place.Centre(x, 0), new Vector2(boxWidth - 8, 124), colour, ImageType.Sliced);
            box.RaycastTarget = false;
            box.SceneObject.Tag = BoxRW.RewardTag;
            box.SceneObject.AddComponent<BoxRW>().RW = rw;
            box.SceneObject.AddComponent<Collider2D>();
            Widgets.Label(box.Transform, "txt_x" + rw, "x" + rw, Place.Centre(0, 6), new Vector2(boxWidth, 100), TextStyle.Bold(54, 5));
        }

        // The pointer: a thin trigger on the boxes' centre line, drawn as an arrow above them.
        var pointer = Widgets.Element(bar.Transform, "bonus_pointer", Place.Centre(-330, 0), new Vector2(6, 60));
        var arrow = pointer.AddComponent<ArrowBonus>();
        pointer.AddComponent<Collider2D>().IsTrigger = true;
        var arrowImage = Widgets.Picture(pointer.Transform, "bonus_arrow", "arrow", Place.Centre(0, 100), new Vector2(64, 74), Palette.Ink);
        arrowImage.RaycastTarget = false;
        arrowImage.Transform.LocalRotation = Mathx.Euler(new Vector3(0, 0, 180));
        var sweep = pointer.AddComponent<Animator>();
        var clip = new AnimationClip(BonusSweepSeconds * 2).Add(new AnimationTrack("", AnimatedProperty.LocalPosition,
            new Keyframe(0, new Vector3(-370, 0, 0)),
            new Keyframe(BonusSweepSeconds, new Vector3(370, 0, 0)),
            new Keyframe(BonusSweepSeconds * 2, new Vector3(-370, 0, 0))));
        sweep.AddState("sweep", clip, loop: true);
        sweep.Play("sweep");

        // The video bonus: a video icon, the coins on offer and a coin, on a green face.
        var button = Widgets.Button<ButtonEffectLogic>(group.Transform, "btn_bonus_coin", Place.Top(0, -285), new Vector2(560, 160), Palette.Success);
        Widgets.Picture(button.Transform, "icon_video", "video", Place.Centre(-175, 6), new Vector2(84, 60), Color.White);
        var amount = Widgets.Label(button.Transform, "txt_bonus_coin", "200", Place.Centre(20, 6), new Vector2(220, 100), TextStyle.Bold(64, 5).Outlined(5, Palette.SuccessDeep));
        Widgets.Picture(button.Transform, "icon_coin", "coin", Place.Centre(178, 6), new Vector2(76, 76), Color.White);
        button.OnClick.AddListener(win.GetBonus);
        win.txt_bonus_coin = amount;
        win.btn_bonus_coin = button.Transform;

        var display = bar.AddComponent<BonusRW>();
        display.txtBonus = amount;
        display.arrow = arrow;
        display.Wire();
    }

    /// <summary>
    /// The bar is set 30 to the right to balance the star hanging over its left end: the whole row
    /// then runs from -352 to 350.
    /// </summary>
    private static Image OutfitProgress(Transform panel)
    {
        // The fill carries its track and icon as children, drawn over it, so the whole row
        // goes when the fill is hidden; the track is a light shade that darkens the fill a touch.
        var fill = Widgets.Picture(panel, "new_char_fill", "bar", Place.Top(30, -1250), new Vector2(640, 52), Palette.StarGold, ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        Widgets.Pill(fill.Transform, "new_char_track", Place.Centre(), new Vector2(640, 52), Palette.Ink.WithAlpha(0.12f));
        Widgets.Icon(fill.Transform, "new_char_star", "star", Place.Centre(-330, 2), new Vector2(104, 104));
        Widgets.Label(fill.Transform, "txt_new_char", "NEW OUTFIT", Place.Centre(0, 62), new Vector2(640, 50), new TextStyle(34, Palette.Muted));
        return fill;
    }

    // ---- lose ----

    private static LosePopup BuildLose(Transform canvas)
    {
        var lose = Screen<LosePopup>(canvas, new Vector2(900, 1120), new Vector2(0, 60), out var panel);

        Widgets.Label(panel, "txt_so_close", "SO CLOSE!", Place.Top(0, -130), new Vector2(860, 150), Title(104, Palette.Failure));
        var bone = Widgets.Picture(panel, "lose_bone", "bone", Place.Top(0, -300), new Vector2(240, 120), Color.White);
        bone.Transform.LocalRotation = Mathx.Euler(new Vector3(0, 0, -12));

        lose.txt_score = Widgets.Label(panel, "txt_lose_score", "0", Place.Top(0, -470), new Vector2(860, 150), TextStyle.Bold(120, 9));
        lose.txt_target = Widgets.Label(panel, "txt_lose_target", "", Place.Top(0, -560), new Vector2(860, 60), new TextStyle(44, Palette.Muted));

        var fill = Widgets.Bar(panel, "lose_track", "lose_fill", Place.Top(0, -650), new Vector2(680, 56), Palette.Track, Palette.Failure, 0, FillMethod.Horizontal);
        fill.FillAmount = 0f;
        lose.fill_score = fill;

        var retry = PrimaryButton(panel, "btn_retry", "RETRY", Place.Top(0, -880), new Vector2(620, 190), 76, labelShift: 44);
        Widgets.Picture(retry.Transform, "icon_replay", "replay", Place.Centre(-170, 7), new Vector2(84, 84), Color.White);
        retry.OnClick.AddListener(lose.Retry);
        ReplayRow(panel, Place.Top(0, -1040), lose.WatchReplay, lose.SaveReplay);

        return lose;
    }

    // ---- level select ----

    private static LevelPopup BuildLevel(Transform canvas)
    {
        var popup = Screen<LevelPopup>(canvas, new Vector2(1000, 1420), new Vector2(0, -10), out var panel);
        popup.active_star_sprite = SpriteCatalog.Get("star");
        popup.select_color = Palette.Success;
        popup.unselect_color = Palette.Secondary;
        popup.lock_color = Palette.StarEmpty;
        popup.txt_level_unlock_color = Color.White;
        popup.txt_level_lock_color = Palette.Locked;
        popup.columns = LevelColumns;

        Widgets.Label(panel, "txt_levels", "LEVELS", Place.Top(0, -115), new Vector2(700, 120), TextStyle.Plain(80));

        var close = Widgets.Button<ButtonEffectLogic>(panel, "btn_close_level", Place.TopRight(-78, -100), new Vector2(112, 112), Palette.Failure, sprite: "circle");
        Widgets.Label(close.Transform, "txt_close", "X", Place.Centre(0, 2), new Vector2(112, 112), new TextStyle(60, Color.White));
        close.OnClick.AddListener(popup.Hide);

        // The keyboard's cursor: a frame behind the button it points at, showing round its edge.
        var frame = Widgets.Picture(panel, "cursor", "card", Place.Top(0, -300), new Vector2(194, 194), Palette.Primary, ImageType.Sliced);
        frame.RaycastTarget = false;
        popup.cursor = frame.Transform;

        const float step = 186f;
        for (int i = 0; i < LevelButtons; i++)
        {
            int row = i / LevelColumns, col = i % LevelColumns;
            var pos = new Vector2((col - (LevelColumns - 1) / 2f) * step, -300 - row * (step + 14));
            popup.btns.Add(LevelButton(panel, i, Place.Top(pos.X, pos.Y)));
        }

        float barY = -300 - LevelButtons / LevelColumns * (step + 14) - 50;
        popup.btn_prev_page = PageTurner(panel, "btn_prev_page", Place.Top(-330, barY), 90);
        popup.btn_next_page = PageTurner(panel, "btn_next_page", Place.Top(330, barY), -90);
        popup.txt_page = Widgets.Label(panel, "txt_page", "", Place.Top(0, barY), new Vector2(420, 80), new TextStyle(44, Palette.Muted));
        popup.dot_color = Palette.Track;
        popup.dot_current_color = Palette.Ink;
        for (int d = 0; d < PageDots; d++)
        {
            float x = (d - (PageDots - 1) / 2f) * 40;
            var dot = Widgets.Picture(panel, "page_dot_" + (d + 1), "circle", Place.Top(x, barY - 80), new Vector2(22, 22), Palette.Track);
            dot.RaycastTarget = false;
            popup.page_dots.Add(dot);
        }
        var hint = Widgets.Label(panel, "txt_best_hint", "V  WATCH THE LEVEL'S BEST PUSH", Place.Top(0, barY - 150), new Vector2(820, 56), new TextStyle(36, Palette.Muted));
        hint.RaycastTarget = false;
        return popup;
    }

    /// <summary>A round secondary button with an arrow turned to point the way it pages.</summary>
    private static ButtonEffectLogic PageTurner(Transform panel, string name, Place at, float turn)
    {
        var button = Widgets.Button<ButtonEffectLogic>(panel, name, at, new Vector2(120, 120), Palette.Secondary, sprite: "circle");
        var arrow = Widgets.Picture(button.Transform, "arrow", "arrow", Place.Centre(0, 2), new Vector2(56, 64), Color.White);
        arrow.RaycastTarget = false;
        // Degrees about the forward axis: 90 for the previous page and -90 for the next make one
        // picture point opposite ways.
        arrow.Transform.LocalRotation = Mathx.Euler(new Vector3(0, 0, turn));
        return button;
    }

    /// <remarks>Built in the order level select reads it: the background, the row of stars, the number, the lock.</remarks>
    private static ButtonEffectLogic LevelButton(Transform panel, int index, Place at)
    {
        var obj = Widgets.Element(panel, "level_slot_" + (index + 1), at, new Vector2(168, 168));
        var button = obj.AddComponent<ButtonEffectLogic>();

        var bg = Widgets.Picture(obj.Transform, "bg", "card", Place.Centre(), new Vector2(168, 168), Color.White, ImageType.Sliced);
        button.TargetGraphic = bg;

        foreach (var star in Widgets.StarRow(obj.Transform, "stars", Place.Centre(0, -44), 3, 44, 44, "star_outline", Color.White, lift: 6))
            star.RaycastTarget = false;

        Widgets.Label(obj.Transform, "label", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Place.Centre(0, 22), new Vector2(168, 90),
            TextStyle.Bold(68, 5));

        var lockIcon = Widgets.Picture(obj.Transform, LevelPopup.LockChildName, "lock", Place.Centre(0, -44), new Vector2(44, 52), Palette.Locked);
        lockIcon.RaycastTarget = false;
        lockIcon.SceneObject.SetActive(false);

        // Shown when the level has a best push kept: a tap plays it again (V for the level under the cursor).
        var best = Widgets.IconButton<ButtonEffectLogic>(obj.Transform, LevelPopup.BestReplayChildName, Place.TopRight(-22, -22), new Vector2(58, 58), "replay", Palette.Primary, new Vector2(40, 40));
        best.SceneObject.SetActive(false);
        return button;
    }

    // ---- the end of the list ----

    private static FinalePopup BuildFinale(Transform canvas)
    {
        var finale = Screen<FinalePopup>(canvas, new Vector2(900, 1100), new Vector2(0, 40), out var panel);
        // It opens over the win screen of the last level, which stays until the list starts over: hide that well.
        finale.dimAlpha = 0.9f;
        var star = Widgets.Icon(panel, "finale_star", "star", Place.Top(0, -210), new Vector2(260, 260));
        finale.star = star.Transform;
        Widgets.Label(panel, "txt_finale", "ALL DONE!", Place.Top(0, -430), new Vector2(860, 150), Title(104, Palette.Primary));
        finale.txt_levels = Widgets.Label(panel, "txt_finale_levels", "", Place.Top(0, -560), new Vector2(820, 70), TextStyle.Plain(48).Fitted(30));
        Widgets.Icon(panel, "finale_star_small", "star", Place.Top(-120, -670), new Vector2(84, 84));
        finale.txt_stars = Widgets.Label(panel, "txt_finale_stars", "", Place.Top(40, -670), new Vector2(300, 90), TextStyle.Bold(64, 6));
        Widgets.Label(panel, "txt_finale_again", "The levels start over from level 1", Place.Top(0, -770), new Vector2(820, 60), new TextStyle(38, Palette.Muted));
        var again = PrimaryButton(panel, "btn_play_again", "PLAY AGAIN", Place.Top(0, -940), new Vector2(620, 180), 64);
        again.OnClick.AddListener(finale.PlayAgain);
        return finale;
    }

    // ---- parts ----

    /// <summary>The screen of popup <typeparamref name="T"/>, named after it, whose panel scales in and backdrop fades in when shown.</summary>
    private static T Screen<T>(Transform canvas, Vector2 panelSize, Vector2 panelOffset, out Transform panel) where T : Popup, new()
    {
        // The object takes its name from the popup's type, so renaming the class renames the
        // screen in the scene too.
        var parts = Widgets.PopupScreen(canvas, typeof(T).Name, ScreenLayers.Results, panelSize, panelOffset);
        panel = parts.Panel.Transform;
        var popup = parts.Screen.AddComponent<T>();
        // The panel is returned to the builder and also stored as main, so the widgets a builder
        // adds move and scale with the part the popup animates.
        popup.main = panel;
        popup.dim = parts.Dim;
        return popup;
    }

    /// <summary>A big title in its colour, outlined in ink with a drop shadow.</summary>
    private static TextStyle Title(float size, Color colour) => new TextStyle(size, colour) { Outline = 9 }.Shadowed(new Vector2(0, -10));

    /// <summary>A primary-coloured button with its label on the face, above the darker lip (moved right to leave room for an icon).</summary>
    /// <summary>Watch the push again and save it, side by side, each with its key on it.</summary>
    private static void ReplayRow(Transform panel, Place at, Action watch, Action save)
    {
        var row = Widgets.Element(panel, "replay_row", at, new Vector2(640, 84)).Transform;
        var replay = Widgets.Button<ButtonEffectLogic>(row, "btn_watch_replay", Place.Left(150, 0), new Vector2(300, 84), Palette.Secondary);
        Widgets.Caption(replay, "REPLAY  V", TextStyle.Bold(38, 4), new Vector2(0, 4));
        replay.OnClick.AddListener(watch);
        var saveButton = Widgets.Button<ButtonEffectLogic>(row, "btn_save_replay", Place.Right(-150, 0), new Vector2(300, 84), Palette.Secondary);
        Widgets.Caption(saveButton, "SAVE  F5", TextStyle.Bold(38, 4), new Vector2(0, 4));
        saveButton.OnClick.AddListener(save);
    }

    /// <summary>A primary-coloured button with its label on the face, above the darker lip (moved right to leave room for an icon).</summary>
    private static ButtonEffectLogic PrimaryButton(Transform parent, string name, string text, Place at, Vector2 size, float fontSize, float labelShift = 0)
    {
        var button = Widgets.Button<ButtonEffectLogic>(parent, name, at, size, Palette.Primary);
        Widgets.Caption(button, text, TextStyle.Bold(fontSize, 6).Outlined(6, Palette.PrimaryDeep), new Vector2(labelShift, 7));
        return button;
    }
}
