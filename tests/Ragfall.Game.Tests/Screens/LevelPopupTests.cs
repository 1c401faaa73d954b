/*
 * Drives the level select popup through a headless game and checks its paging, cursor, colours,
 * stars, locks and input. Tests usually start with Open, which stores the unlock progress,
 * supplies the level list and shows the popup; keys, taps and the wheel then go through the
 * fixture's simulated input and take effect as frames run. Level indexes, level_unlock and
 * UIController.level_select count from 0, while labels and level_slot names count from 1.
 * level_select is static and is read when the popup opens, so a test that needs a certain level
 * sets it before calling ShowLevel.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Screens;

[Collection(UIRootCollection.Name)]
public sealed class LevelPopupTests
{
    /// <summary>
    /// The unlock value is the index of the highest open level: unlock 2 opens levels 1 to 3. The
    /// extra prepare action runs after it is stored, so it can add to or replace what the store
    /// holds.
    /// </summary>
    private static ScreenFixture Open(int levels, int unlock, Action<IKeyValueStore>? prepare = null)
    {
        var f = new ScreenFixture(levelCount: levels, prepare: s => { s.SetInt("level_unlock", unlock); prepare?.Invoke(s); });
        f.Levels.datas = ScreenFixture.Datas(levels);
        f.Root.ShowLevel();
        // Past the panel's scale-in, so taps land where the buttons are drawn.
        f.Game.RunSeconds(0.3);
        return f;
    }

    /// <summary>
    /// The tests reach a button's parts by child order: child 0 is the background and child 1 the
    /// row of stars. The lock is looked up by name instead.
    /// </summary>
    private static Image Background(ButtonEffectLogic b) => b.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;

    /// <summary>
    /// Joins the labels of the active buttons, so a button hidden past the last level leaves no
    /// trace in the text.
    /// </summary>
    private static string Shown(LevelPopup levels) =>
        string.Join(" ", levels.btns.Where(b => b.SceneObject.ActiveSelf).Select(b => b.GetComponentInChildren<Label>()!.Text));

    [Fact]
    public void Pages_show_the_levels_in_turn_hide_buttons_past_the_last_and_grey_locked_ones()
    {
        using var f = Open(levels: 25, unlock: 0);
        var btns = f.Levels.btns;
        Assert.Equal(PopupScreens.LevelButtons, btns.Count);
        // Twenty buttons to a page put 25 levels on two pages, the second holding five.
        Assert.Equal((0, 2), (f.Levels.Page, f.Levels.PageCount));
        Assert.Equal(string.Join(" ", Enumerable.Range(1, 20)), Shown(f.Levels));
        Assert.Equal("1-20 OF 25", f.Levels.txt_page!.Text);
        Assert.False(f.Levels.btn_prev_page!.SceneObject.ActiveSelf);

        f.Game.Press("btn_next_page");
        Assert.Equal("21 22 23 24 25", Shown(f.Levels));
        Assert.Equal("21-25 OF 25", f.Levels.txt_page.Text);
        Assert.False(f.Levels.btn_next_page!.SceneObject.ActiveSelf);
        Assert.True(f.Levels.btn_prev_page.SceneObject.ActiveSelf);
        Assert.Equal(f.Levels.dot_current_color, f.Levels.page_dots[1].Color);

        // The same buttons serve both pages: btns[0] to btns[4] now stand for levels 21 to 25, all
        // beyond unlock 0.
        for (int j = 0; j < 5; j++)
        {
            var b = btns[j];
            var label = b.GetComponentInChildren<Label>()!;
            Assert.Equal(f.Levels.lock_color, Background(b).Color);
            Assert.Equal(f.Levels.txt_level_lock_color, label.Color);
            Assert.Equal(0, label.OutlineWidth);
            Assert.False(b.Transform.GetChild(1).SceneObject.ActiveSelf);
            Assert.True(b.Transform.Find(LevelPopup.LockChildName)!.SceneObject.ActiveSelf);
        }

        f.Game.Press("btn_prev_page");
        var first = btns[0].GetComponentInChildren<Label>()!;
        // This button was grey, with no outline, on the page before; turning back must restore its
        // colours and outline as well as its text.
        Assert.Equal(("1", f.Levels.select_color, f.Levels.txt_level_unlock_color), (first.Text, Background(btns[0]).Color, first.Color));
        Assert.True(first.OutlineWidth > 0);
    }

    [Fact]
    public void It_opens_on_the_page_of_the_current_level_with_the_cursor_on_it()
    {
        using var f = new ScreenFixture(levelCount: 32, prepare: s => s.SetInt("level_unlock", 30));
        f.Levels.datas = ScreenFixture.Datas(32);
        UIController.level_select = 23;
        f.Root.ShowLevel();

        // Index 23 falls on page 23 / 20 = 1, at button 23 % 20 = 3.
        Assert.Equal((1, 23), (f.Levels.Page, f.Levels.Cursor));
        Assert.Equal(f.Levels.select_color, Background(f.Levels.btns[3]).Color);
        var cursor = (RectTransform)f.Levels.cursor!;
        Assert.True(cursor.SceneObject.ActiveSelf);
        Assert.Equal(((RectTransform)f.Levels.btns[3].Transform).AnchoredPosition, cursor.AnchoredPosition);
        Assert.Equal(2, f.Levels.page_dots.Count(d => d.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The key is released and a second frame run so that the next call, even with the same key,
    /// counts as a new press.
    /// </summary>
    private static void Key1(ScreenFixture f, Key key)
    {
        f.Game.Host.Input.HoldKey(key);
        f.Game.Host.RunFrame();
        f.Game.Host.Input.ReleaseKey(key);
        f.Game.Host.RunFrame();
    }

    [Fact]
    public void Arrows_move_the_cursor_across_pages_page_keys_and_the_wheel_turn_them_and_Enter_plays()
    {
        using var f = Open(levels: 45, unlock: 44);
        UIController.level_select = 18;
        // The popup is already open, so it is closed and shown again to put the cursor on
        // level_select.
        f.Levels.Hide();
        f.Root.ShowLevel();
        // Left and Right move by 1, Up and Down by 5, the page keys by 20, and the page follows
        // the cursor. PageDown from 34 would reach 54, so it stops at the last index, 44, and
        // stays there when pressed again.
        var moves = new (Key Key, int Cursor, int Page)[]
        {
            (Key.Right, 19, 0), (Key.Right, 20, 1), (Key.Left, 19, 0), (Key.Down, 24, 1), (Key.Up, 19, 0),
            (Key.Up, 14, 0), (Key.PageDown, 34, 1), (Key.PageDown, 44, 2), (Key.PageDown, 44, 2), (Key.PageUp, 24, 1),
        };
        foreach (var (key, cursor, page) in moves)
        {
            Key1(f, key);
            Assert.True((cursor, page) == (f.Levels.Cursor, f.Levels.Page), $"after {key}: cursor {f.Levels.Cursor} on page {f.Levels.Page}, expected {cursor} on {page}");
        }

        f.Game.Host.Input.Scroll(-1);
        f.Game.Host.RunFrame();
        Assert.Equal((2, 44), (f.Levels.Page, f.Levels.Cursor));
        // A scroll of 2 within one frame still turns back one page, from 2 to 1, and takes the
        // cursor from 44 to 24, the level Enter then plays.
        f.Game.Host.Input.Scroll(2);
        f.Game.Host.RunFrame();
        Assert.Equal(1, f.Levels.Page);

        int loads = f.Game.Runtime.Scenes.LoadCount;
        Key1(f, Key.Enter);
        Assert.Equal(24, UIController.level_select);
        // The number passed with the ad request is the unlock value, 44, not the chosen level, 24.
        Assert.Equal(new[] { (44, where.play) }, f.Ads.Interstitials);
        Assert.Equal(loads + 1, f.Game.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void Keys_and_the_wheel_leave_level_select_alone_while_another_popup_covers_it()
    {
        using var f = Open(levels: 30, unlock: 29);
        // A popup in the popups' layer, drawn over level select as the settings and rating popups are.
        var overObject = new SceneObject(f.Game.Runtime, "Over", f.Root.Transform, ui: true);
        Widgets.Layer(overObject, ScreenLayers.Popups);
        var over = overObject.AddComponent(new RatingPopup(new StorePage(new RecordingUrlOpener()), "https://ragfall.example/store"));
        over.Show();
        f.Game.Host.RunFrame();
        int loads = f.Game.Runtime.Scenes.LoadCount;
        // Stepping back first leaves a later page to move to, so an unchanged page and cursor mean
        // the input was ignored, not stopped at the end.
        f.Levels.PreviousPage();
        var before = (f.Levels.Page, f.Levels.Cursor);

        foreach (var key in new[] { Key.Right, Key.Down, Key.PageDown, Key.Enter }) Key1(f, key);
        f.Game.Host.Input.Scroll(-1);
        f.Game.Host.RunFrame();

        Assert.Equal(before, (f.Levels.Page, f.Levels.Cursor));
        Assert.Equal(loads, f.Game.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void Earned_stars_show_the_earned_sprite_and_the_rest_their_own()
    {
        using var f = Open(levels: 5, unlock: 3, prepare: s => { s.SetInt("level_star_1", 2); s.SetInt("level_star_2", 3); });
        var own = SpriteCatalog.Get("star_outline");
        var earned = f.Levels.active_star_sprite;

        // Reads the star sprites of one button from left to right; the argument is the level
        // index, so Row(1) matches the key level_star_1.
        Sprite?[] Row(int level)
        {
            var row = f.Levels.btns[level].Transform.GetChild(1);
            var sprites = new Sprite?[row.ChildCount];
            for (int j = 0; j < sprites.Length; j++) sprites[j] = row.GetChild(j).SceneObject.GetComponent<Image>()!.Sprite;
            return sprites;
        }

        Assert.Equal(new[] { earned, earned, own }, Row(1));
        Assert.Equal(new[] { earned, earned, earned }, Row(2));
        Assert.Equal(new[] { own, own, own }, Row(0));

        // Stars earned since are shown on the next opening, and a replaced lower result too.
        f.Root.level_star(2, 1);
        f.Levels.Hide();
        f.Root.ShowLevel();
        // The result of 1 replaced the stored 3, and reopening read it again.
        Assert.Equal(new[] { earned, own, own }, Row(2));
    }

    [Fact]
    public void A_locked_level_loads_nothing_and_says_what_opens_it()
    {
        using var f = Open(levels: 10, unlock: 2);
        UIController.level_select = 1;
        int loads = f.Game.Runtime.Scenes.LoadCount;

        // Slot names count from 1, so this is btns[4], past the last open index, 2.
        f.Game.Press("level_slot_5");
        f.Game.RunSeconds(0.2);

        Assert.Equal(1, UIController.level_select);
        Assert.Empty(f.Ads.Interstitials);
        Assert.Equal(loads, f.Game.Runtime.Scenes.LoadCount);
        Assert.Equal(f.Levels.lock_color, Background(f.Levels.btns[4]).Color);
        Assert.Equal("Win level 3 to open the next one", f.Root.NotiPopup!.txtNoti!.Text);

        // Enter on the locked level under the cursor answers the same way.
        f.Root.NotiPopup.txtNoti.Text = "";
        Key1(f, Key.Enter);
        Assert.Equal(loads, f.Game.Runtime.Scenes.LoadCount);
        // The text was emptied before the key press, so this message can only come from Enter.
        Assert.Equal("Win level 3 to open the next one", f.Root.NotiPopup.txtNoti.Text);
    }

    [Fact]
    public void After_opening_it_several_times_a_tap_selects_and_loads_once()
    {
        using var f = Open(levels: 10, unlock: 4);
        for (int i = 0; i < 3; i++)
        {
            f.Game.RunSeconds(0.3);
            f.Levels.Hide();
            f.Root.ShowLevel();
        }
        // A listener added again on each opening would make one tap select, ask for an ad and load
        // several times.
        Assert.All(f.Levels.btns, b => Assert.Equal(1, b.OnClick.ListenerCount));
        Assert.Equal(1, f.Levels.btn_next_page!.OnClick.ListenerCount);
        f.Game.RunSeconds(0.3);
        int loads = f.Game.Runtime.Scenes.LoadCount;

        f.Game.Press("level_slot_3");

        Assert.Equal(2, UIController.level_select);
        Assert.Equal(new[] { (4, where.play) }, f.Ads.Interstitials);
        Assert.Equal(loads + 1, f.Game.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void Opening_highlights_the_current_choice_only()
    {
        using var f = new ScreenFixture(levelCount: 8, prepare: s => s.SetInt("level_unlock", 5));
        f.Levels.datas = ScreenFixture.Datas(8);
        UIController.level_select = 3;
        f.Root.ShowLevel();

        for (int i = 0; i < 8; i++)
        {
            // The selected index is tested first because 3 is also within the unlocked range; 6
            // and 7 are left as locked.
            var expected = i == 3 ? f.Levels.select_color : i <= 5 ? f.Levels.unselect_color : f.Levels.lock_color;
            Assert.Equal(expected, Background(f.Levels.btns[i]).Color);
        }
        Assert.Empty(f.Ads.Interstitials);
    }

    [Fact]
    public void Esc_closes_level_select_when_it_is_on_top()
    {
        using var f = Open(levels: 3, unlock: 0);
        // A popup in the popups' layer, drawn over level select as the settings and rating popups are.
        var overObject = new SceneObject(f.Game.Runtime, "Over", f.Root.Transform, ui: true);
        Widgets.Layer(overObject, ScreenLayers.Popups);
        var over = overObject.AddComponent(new RatingPopup(new StorePage(new RecordingUrlOpener()), "https://ragfall.example/store"));
        over.Show();
        f.Game.Host.RunFrame();

        void Esc()
        {
            f.Game.Host.Input.HoldKey(Key.Escape);
            f.Game.Host.RunFrame();
            f.Game.Host.Input.ReleaseKey(Key.Escape);
            f.Game.Host.RunFrame();
        }

        // The first press must close the popup on top and leave level select open; the second then
        // reaches level select.
        Esc();
        Assert.False(over.SceneObject.ActiveSelf);
        Assert.True(f.Levels.SceneObject.ActiveSelf);
        Esc();
        Assert.False(f.Levels.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_list_of_its_own_it_shows_the_levels_of_the_level_flow()
    {
        using var f = new ScreenFixture(prepare: s => s.SetInt("level_unlock", 1));
        // No list is given to f.Levels here, so the four levels must come from this LevelControl's
        // datas.
        var level = f.Level(1000, 0);
        level.datas = ScreenFixture.Datas(4);
        f.Root.ShowLevel();
        int shown = 0;
        foreach (var b in f.Levels.btns) if (b.SceneObject.ActiveSelf) shown++;
        Assert.Equal(4, shown);
    }
}
