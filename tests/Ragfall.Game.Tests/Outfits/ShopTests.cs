/*
 * Tests the outfit shop through real clicks: buying with coins, unlocking by watched videos,
 * previewing, closing and the portraits on the cards. An OutfitScene starts the game with prepared
 * store values, and OpenShop must run before a card is clicked. After that, the tests read the
 * same result from several sides: the store, the root's properties, the card states, the notice
 * and the recorded ads and analytics. Video rewards arrive only when a test completes or fails the
 * last recorded request.
 */
using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Outfits;

[Collection(UIRootCollection.Name)]
public class ShopTests
{
    [Fact]
    public void A_fresh_install_opens_the_shop_with_the_stickman_worn_and_every_other_card_priced()
    {
        using var s = new OutfitScene();
        s.OpenShop();
        Assert.True(s.Shop.SceneObject.ActiveSelf);
        // Banner records each show or hide request in order, so a single true means that opening
        // the shop asked for the banner once.
        Assert.Equal(new[] { true }, s.Ads!.Banner);

        var stickman = s.Card(outfit.stickman);
        Assert.True(stickman.iUsed!.SceneObject.ActiveSelf);
        Assert.False(stickman.btn_buy!.SceneObject.ActiveSelf);
        Assert.Equal(OutfitCardState.Worn, stickman.State);
        // The worn mark is exclusive: exactly one card may carry it.
        Assert.Single(s.Shop.outfit_uis, c => c.iUsed!.SceneObject.ActiveSelf);

        (outfit Outfit, string Label, OutfitCardState State)[] expected =
        [
            (outfit.freddy, "FREE 0/4", OutfitCardState.Video),
            (outfit.dove, "FREE 0/1", OutfitCardState.Video),
            (outfit.duck, "2,5K", OutfitCardState.Locked),
            (outfit.rubber_sea, "2,5K", OutfitCardState.Locked),
            (outfit.box_guy3, "1,5K", OutfitCardState.Locked),
        ];
        foreach (var (o, label, state) in expected)
        {
            var card = s.Card(o);
            Assert.Equal(label, card.txt_price!.Text);
            Assert.Equal(state, card.State);
            Assert.True(card.btn_buy!.SceneObject.ActiveSelf);
            Assert.False(card.iUsed!.SceneObject.ActiveSelf);
        }
        // The preview shows the worn outfit and every card waits for its portrait.
        Assert.Equal((int)outfit.stickman, s.Shop.stage!.Showing);
        Assert.True(s.Shop.stage.target!.Live);
    }

    /// <summary>
    /// The duck costs 2500. With 2400 coins the click must leave the balance, ownership, worn
    /// outfit and analytics untouched; with 3000 it leaves 500.
    /// </summary>
    [Theory]
    [InlineData(2400, false)]
    [InlineData(3000, true)]
    public void Buying_the_duck_takes_its_price_only_when_the_coins_reach_it(int coins, bool buys)
    {
        using var s = new OutfitScene(st => st.SetInt("coin", coins));
        s.OpenShop();
        s.Game.RunSeconds(0.5); // the counter shows the balance
        s.Click(s.Card(outfit.duck).btn_buy!);

        if (!buys)
        {
            Assert.Equal("Not enough coin", s.Notice);
            Assert.Equal(Palette.Failure, s.NoticeColor);
            Assert.Equal(2400, s.Store.GetInt("coin", 0));
            Assert.False(s.Root.duck_owned);
            Assert.Equal(0, s.Root.outfit_using);
            Assert.DoesNotContain(s.Events(), e => e.Name is "unlock_character" or "using_character");
            return;
        }
        Assert.Equal(500, s.Store.GetInt("coin", 0));
        Assert.True(s.Root.duck_owned);
        Assert.Equal((int)outfit.duck, s.Root.outfit_using);
        Assert.Equal("Unlock this outfit", s.Notice);
        Assert.Equal(Palette.Success, s.NoticeColor);
        // FindAll keeps the sending order, so the comparison also requires the unlock to be
        // reported before the wearing.
        var events = s.Events().FindAll(e => e.Name is "unlock_character" or "using_character");
        Assert.Equal([("unlock_character", "duck", "1"), ("using_character", "name", "duck")], events);

        // The mark moves to the duck, its buy button goes, and the counter counts down to the balance.
        var duck = s.Card(outfit.duck);
        Assert.Equal(OutfitCardState.Worn, duck.State);
        Assert.False(duck.btn_buy!.SceneObject.ActiveSelf);
        Assert.False(s.Card(outfit.stickman).iUsed!.SceneObject.ActiveSelf);
        Assert.Equal((int)outfit.duck, s.Shop.stage!.Showing);
        // The label is animated while the store changes at once, so it is read only after the
        // countdown has had time to end.
        s.Game.RunSeconds(1);
        Assert.Equal("500", s.Root.PanelMoney!.txtCoin!.Text);
    }

    [Fact]
    public void Freddy_takes_four_watched_videos_and_a_failed_one_counts_nothing()
    {
        // The stored level is expected back in the ad request, which carries the level along with
        // the place it was asked from.
        using var s = new OutfitScene(st => st.SetInt("level_unlock", 3));
        s.OpenShop();
        var freddy = s.Card(outfit.freddy);

        s.Click(freddy.btn_buy!);
        Assert.Equal((3, where.video_skin), (s.Ads!.Rewarded[^1].Level, s.Ads.Rewarded[^1].Where));
        s.Ads.FailLastVideo();
        Assert.Equal("Load failed! Please try again", s.Notice);
        Assert.Equal(Palette.Failure, s.NoticeColor);
        Assert.Equal(0, s.Root.freddy_video);
        Assert.Equal("FREE 0/4", freddy.txt_price!.Text);

        // Three of the four videos leave 4 - 3 = 1 to go, which the notice must name. Each click
        // makes a new request, and only its completion raises the count.
        for (int watched = 1; watched <= 3; watched++)
        {
            s.Click(freddy.btn_buy!);
            s.Ads.CompleteLastVideo();
        }
        Assert.Equal(3, s.Root.freddy_video);
        Assert.Equal("FREE 3/4", freddy.txt_price.Text);
        Assert.Equal("Need 1 videos to UNLOCK", s.Notice);
        Assert.False(s.Root.freddy_owned);

        s.Click(freddy.btn_buy!);
        s.Ads.CompleteLastVideo();
        Assert.True(s.Root.freddy_owned);
        Assert.Equal((int)outfit.freddy, s.Root.outfit_using);
        Assert.Equal("Unlock this outfit", s.Notice);
        Assert.Equal(OutfitCardState.Worn, freddy.State);
        Assert.Single(s.Shop.outfit_uis, c => c.iUsed!.SceneObject.ActiveSelf);
        // One failed, three counted and one unlocking video make five requests. A failure
        // therefore uses up a request but no progress.
        Assert.Equal(5, s.Ads.Rewarded.Count);
    }

    /// <summary>
    /// With withAds false no recording facade is installed, so the click itself must lead to the
    /// failure notice. Both video buttons, the card's and the one for coins, have to take that
    /// path.
    /// </summary>
    [Fact]
    public void Without_an_ads_facade_an_outfit_video_fails_visibly_and_counts_nothing()
    {
        using var s = new OutfitScene(withAds: false);
        s.OpenShop();
        s.Click(s.Card(outfit.fizzo).btn_buy!);
        Assert.Equal("Load failed! Please try again", s.Notice);
        Assert.True(s.Root.NotiPopup!.SceneObject.ActiveSelf);
        Assert.Equal(0, s.Root.fizzo_video);

        s.Click(s.Shop.btn_add_coin!.SceneObject.GetComponent<ButtonEffectLogic>()!);
        Assert.Equal("Load failed! Please try again", s.Notice);
        Assert.Equal(0, s.Store.GetInt("coin", 0));
    }

    [Fact]
    public void Tapping_a_card_previews_the_outfit_and_wears_it_only_when_owned()
    {
        // The store key is guy_box2 while the enum member is box_guy2; the two spellings name the
        // same outfit.
        using var s = new OutfitScene(st => st.SetInt("guy_box2_owned", 1));
        s.OpenShop();

        // This outfit is neither owned nor affordable, so the tap changes the preview, the frame
        // and the notice but not what is worn.
        s.Click(s.Card(outfit.box_guy1).btn_use!);
        Assert.Equal("Need 1,5K coin to UNLOCK", s.Notice);
        Assert.Equal((int)outfit.box_guy1, s.Shop.stage!.Showing);
        Assert.True(s.Shop.characters[(int)outfit.box_guy1]!.ActiveSelf);
        Assert.True(s.Card(outfit.box_guy1).frame!.SceneObject.ActiveSelf);
        Assert.Equal(0, s.Root.outfit_using);

        s.Click(s.Card(outfit.llama).btn_use!);
        Assert.Equal("Need 2 videos to UNLOCK", s.Notice);
        // The stage shows one figure at a time, so previewing the llama must hide the previous
        // one.
        Assert.False(s.Shop.characters[(int)outfit.box_guy1]!.ActiveSelf);

        s.Click(s.Card(outfit.box_guy2).btn_use!);
        Assert.Equal((int)outfit.box_guy2, s.Root.outfit_using);
        Assert.Equal(OutfitCardState.Worn, s.Card(outfit.box_guy2).State);
        // Taking off an outfit returns its card from Worn to Owned, not to a priced state.
        Assert.Equal(OutfitCardState.Owned, s.Card(outfit.stickman).State);
    }

    /// <summary>
    /// The price is grouped by the culture and then loses its double zero: 2500 becomes 2,500 and
    /// then 2,5, or 2.5 in German. A price of 0 has no double zero and stays as it is.
    /// </summary>
    [Theory]
    [InlineData("en-US", 2500, "2,5")]
    [InlineData("en-US", 1500, "1,5")]
    [InlineData("de-DE", 2500, "2.5")]
    [InlineData("en-US", 0, "0")]
    public void The_short_price_is_the_culture_grouped_price_without_its_double_zeros(string culture, int price, string expected)
    {
        Assert.Equal(expected, outfit_ui.ShortPrice(price, CultureInfo.GetCultureInfo(culture)));
    }

    [Theory]
    [InlineData(true, false, true, false)]   // wore another outfit: the level reloads
    [InlineData(false, false, false, true)]  // unchanged before the push: the banner goes
    [InlineData(false, true, false, false)]  // unchanged after the push: the banner stays
    public void Closing_the_shop_reloads_when_the_outfit_changed_else_hides_the_banner_before_the_push(bool wear, bool pushed, bool reloads, bool hidesBanner)
    {
        using var s = new OutfitScene(st => st.SetInt("robot_owned", 1));
        s.OpenShop();
        // Wearing the owned robot, or only previewing the duck, which changes nothing.
        s.Click(s.Card(wear ? outfit.robot : outfit.duck).btn_use!);
        // Set after the shop has opened, because closing is what reads the flag. It is static and
        // would outlive this game, so OutfitScene.Dispose clears it.
        BodyControl.pushed = pushed;
        // Taken just before closing, so that loads from starting the game don't count.
        int loads = s.Game.Runtime.Scenes.LoadCount;

        s.Game.Press("btn_close_outfit");
        Assert.False(s.Shop.SceneObject.ActiveSelf);
        Assert.Equal(reloads ? loads + 1 : loads, s.Game.Runtime.Scenes.LoadCount);
        // The last entry is still the true from opening unless closing hid the banner, so this
        // also covers the rows where it must stay.
        Assert.Equal(hidesBanner, s.Ads!.Banner[^1] == false);
        if (reloads)
        {
            // The next level wears the robot.
            s.Game.RunFrames(2);
            // The reload needs frames to build the new scene; only then is there a new doll to
            // find.
            var doll = s.Game.Runtime.FindObjectOfType<BodyControl>()!;
            Assert.Equal(outfit.robot, doll.builtAs);
        }
    }

    [Fact]
    public void The_coin_video_pays_two_hundred_coins()
    {
        // 1400 + 200 = 1600 passes the box outfit's price of 1500 but not the duck's 2500, so one
        // reward shows both sides of the limit.
        using var s = new OutfitScene(st => st.SetInt("coin", 1400));
        s.OpenShop();
        Assert.Equal(OutfitCardState.Locked, s.Card(outfit.box_guy1).State);
        s.Click(s.Shop.btn_add_coin!.SceneObject.GetComponent<ButtonEffectLogic>()!);
        Assert.Equal(where.add_coin_skin, s.Ads!.Rewarded[^1].Where);
        s.Ads.CompleteLastVideo();
        Assert.Equal(1600, s.Store.GetInt("coin", 0));
        Assert.Equal("+200 coin", s.Notice);
        // The box outfits come within reach.
        Assert.Equal(OutfitCardState.Affordable, s.Card(outfit.box_guy1).State);
        Assert.Equal(OutfitCardState.Locked, s.Card(outfit.duck).State);
    }

    [Fact]
    public void Opening_the_shop_takes_each_card_portrait_once_one_outfit_at_a_time()
    {
        using var s = new OutfitScene();
        s.OpenShop();
        var studio = s.Shop.studio!;
        // Portraits are taken over several frames, so the test waits for the studio to finish
        // before it counts the draws.
        Assert.True(s.Game.RunUntil(() => studio.Done, 5));
        Assert.All(studio.portraits, p => Assert.Equal(1, p.DrawCount));
        // The figures built for the portraits must be gone afterwards, inactive ones included.
        Assert.Empty(studio.SceneObject.GetComponentsInChildren<BodyControl>(includeInactive: true));

        s.Game.Press("btn_close_outfit");
        // Opening the shop again must reuse the finished portraits, so the draw counts stay at 1.
        s.OpenShop();
        s.Game.RunFrames(3);
        Assert.All(studio.portraits, p => Assert.Equal(1, p.DrawCount));
        // The figures are looks only: nothing in the preview studio simulates or senses.
        Assert.Empty(s.Shop.stage!.SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        // The one BodyControl left is the level's own doll. A preview figure that carried one
        // could be picked up by FindObjectOfType in its place.
        Assert.Single(s.Game.Runtime.FindObjectsOfType<BodyControl>());
    }
}
