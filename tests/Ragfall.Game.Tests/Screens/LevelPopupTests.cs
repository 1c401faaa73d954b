using Ragfall.Engine;

namespace Ragfall.Game.Tests.Screens;

[Collection(UIRootCollection.Name)]
public sealed class LevelPopupTests
{
    private static ScreenFixture Open(int levels, int unlock, Action<IKeyValueStore>? prepare = null)
    {
        var f = new ScreenFixture(levelCount: levels, prepare: s => { s.SetInt("level_unlock", unlock); prepare?.Invoke(s); });
        f.Levels.datas = ScreenFixture.Datas(levels);
        f.Root.ShowLevel();
        return f;
    }

    private static Image Background(ButtonEffectLogic b) => b.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;

    [Fact]
    public void Buttons_past_the_last_level_are_hidden_and_locked_levels_greyed()
    {
        using var f = Open(levels: 25, unlock: 0);
        var btns = f.Levels.btns;
        Assert.Equal(PopupScreens.LevelButtons, btns.Count);

        for (int i = 0; i < btns.Count; i++)
        {
            var b = btns[i];
            Assert.Equal(i < 25, b.SceneObject.ActiveSelf);
            if (i >= 25) continue;
            var label = b.GetComponentInChildren<Label>()!;
            Assert.Equal((i + 1).ToString(), label.Text);
            bool locked = i > 0;
            Assert.Equal(locked ? f.Levels.lock_color : f.Levels.select_color, Background(b).Color);
            Assert.Equal(locked ? f.Levels.txt_level_lock_color : f.Levels.txt_level_unlock_color, label.Color);
            Assert.Equal(locked, label.OutlineWidth == 0);
            Assert.Equal(!locked, b.Transform.GetChild(1).SceneObject.ActiveSelf);
            Assert.Equal(locked, b.Transform.Find(LevelPopup.LockChildName)!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Earned_stars_show_the_earned_sprite_and_the_rest_their_own()
    {
        using var f = Open(levels: 5, unlock: 3, prepare: s => { s.SetInt("level_star_1", 2); s.SetInt("level_star_2", 3); });
        var own = SpriteCatalog.Get("star_outline");
        var earned = f.Levels.active_star_sprite;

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
        Assert.Equal(new[] { earned, own, own }, Row(2));
    }

    [Fact]
    public void A_locked_level_ignores_the_tap()
    {
        using var f = Open(levels: 10, unlock: 2);
        UIController.level_select = 1;
        int loads = f.Game.Runtime.Scenes.LoadCount;

        f.Game.Press("level_5");
        f.Game.RunSeconds(0.2);

        Assert.Equal(1, UIController.level_select);
        Assert.Empty(f.Ads.Interstitials);
        Assert.Equal(loads, f.Game.Runtime.Scenes.LoadCount);
        Assert.Equal(f.Levels.lock_color, Background(f.Levels.btns[4]).Color);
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
        for (int i = 0; i < f.Levels.btns.Count; i++) Assert.Equal(i < 10 ? 1 : 0, f.Levels.btns[i].OnClick.ListenerCount);
        f.Game.RunSeconds(0.3);
        int loads = f.Game.Runtime.Scenes.LoadCount;

        f.Game.Press("level_3");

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
        var level = f.Level(1000, 0);
        level.datas = ScreenFixture.Datas(4);
        f.Root.ShowLevel();
        int shown = 0;
        foreach (var b in f.Levels.btns) if (b.SceneObject.ActiveSelf) shown++;
        Assert.Equal(4, shown);
    }
}
