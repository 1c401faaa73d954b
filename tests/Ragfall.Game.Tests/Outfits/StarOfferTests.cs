/*
 * Tests the popup that offers a new outfit for 15 stars or one watched video. Owning prepares the
 * balance and the outfits already owned, which decide what NewOutfitPopup.Candidates returns and
 * so what Show can offer. The remaining tests click the star or video button and check the store,
 * the worn outfit, the notice and whether the popup closes. WithScore supplies the level that the
 * win screen needs when the offer has to lie over it.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Outfits;

[Collection(UIRootCollection.Name)]
public class StarOfferTests
{
    /// <summary>
    /// Store key prefixes of the outfits that are offered one by one before the rest. Owning all of
    /// them is what brings the random choice among the others into play.
    /// </summary>
    private static readonly string[] PriorityKeys = ["fizzo", "freddy", "guy_box1", "guy_box2", "guy_box3", "car", "sea_fish"];
    private static readonly string[] OtherKeys = ["duck", "dove", "llama", "woman", "robot", "rubber_duck"];

    /// <summary>
    /// Returns the callback that fills the store before the game starts. Keys are given without
    /// their _owned suffix.
    /// </summary>
    private static Action<IKeyValueStore> Owning(int stars, params string[] owned) => st =>
    {
        st.SetInt("star", stars);
        foreach (var key in owned) st.SetInt(key + "_owned", 1);
    };

    /// <summary>
    /// Each row pairs the owned outfits with the expected candidates. While a priority outfit is
    /// missing there is exactly one candidate; after that all unowned others qualify, and owning
    /// everything leaves none.
    /// </summary>
    public static TheoryData<string[], outfit[]> Offers => new()
    {
        { [], [outfit.fizzo] },
        { ["fizzo"], [outfit.freddy] },
        { ["fizzo", "freddy", "guy_box1", "guy_box2", "guy_box3"], [outfit.car] },
        { [.. PriorityKeys, "duck", "dove"], [outfit.llama, outfit.woman, outfit.robot, outfit.rubber_duck] },
        { [.. PriorityKeys, .. OtherKeys], [] },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_offer_takes_the_first_outfit_of_the_priority_then_any_of_the_rest(string[] owned, outfit[] candidates)
    {
        using var s = new OutfitScene(Owning(20, owned));
        // The comparison includes the order, so the candidates must come in the order of the
        // table.
        Assert.Equal(candidates, NewOutfitPopup.Candidates(s.Root));

        s.Offer.Show();
        if (candidates.Length == 0)
        {
            // Nothing left to offer: the popup closes as soon as it opens.
            Assert.False(s.Offer.SceneObject.ActiveSelf);
            Assert.Null(s.Offer.Offered);
            return;
        }
        Assert.True(s.Offer.SceneObject.ActiveSelf);
        // With several candidates the pick is random, so the test can only require that it is one
        // of them and that the stage shows the same one.
        Assert.Contains(s.Offer.Offered!.Value, candidates);
        Assert.Equal((int)s.Offer.Offered.Value, s.Offer.stage!.Showing);
        Assert.Equal("20/15", s.Offer.txtStarPrice!.Text);
    }

    [Fact]
    public void Each_of_the_rest_is_offered_about_as_often_as_the_others()
    {
        using var s = new OutfitScene(Owning(20, [.. PriorityKeys, "duck", "dove"]));
        var seen = new Dictionary<outfit, int>();
        for (int i = 0; i < 400; i++)
        {
            s.Offer.Show();
            var o = s.Offer.Offered!.Value;
            seen[o] = seen.GetValueOrDefault(o) + 1;
            s.Offer.Hide();
        }
        Assert.Equal(4, seen.Count);
        // 400 offers over four outfits average 100 each. The range leaves room for chance, yet
        // fails a pick that clearly favours one outfit.
        Assert.All(seen.Values, n => Assert.InRange(n, 70, 130));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fifteen_stars_unlock_the_offer_and_count_down_and_only_away_from_the_win_screen_the_level_reloads(bool overWin)
    {
        using var s = new OutfitScene(Owning(15));
        s.Game.RunSeconds(0.2); // the star counter shows the balance
        if (overWin) s.Root.WinPopup!.Show(WithScore(s, 1500));
        s.Offer.Show();
        s.Game.RunSeconds(0.3);
        // Counted just before the click, so only a reload caused by the purchase shows up.
        int loads = s.Game.Runtime.Scenes.LoadCount;
        var counter = s.Root.PanelStar!;

        s.Click(s.Offer.btnStarBuy!);

        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, s.Store.GetInt("star", -1));
        Assert.True(s.Root.fizzo_owned);
        Assert.Equal((int)outfit.fizzo, s.Root.outfit_using);
        Assert.False(s.Offer.SceneObject.ActiveSelf);
        if (overWin)
        {
            Assert.Equal("Unlock this outfit", s.Notice);
            // The counter steps down from 15, one star at a time, to the balance.
            var shown = new List<string>();
            for (int i = 0; i < 30; i++)
            {
                s.Game.RunFrames(1);
                // Records a text only when it changes. Going from 15 to 0 could show up to 16
                // values; asking for 8 allows frames that skip some but rejects a jump straight to
                // 0.
                if (shown.Count == 0 || shown[^1] != counter.txtCoin!.Text) shown.Add(counter.txtCoin!.Text);
            }
            Assert.Equal("0", shown[^1]);
            Assert.True(shown.Count >= 8, $"counted {string.Join(",", shown)}");
            Assert.Equal(loads, s.Game.Runtime.Scenes.LoadCount);
        }
        else
        {
            // Away from the win screen the level has to be loaded again, exactly once.
            Assert.Equal(loads + 1, s.Game.Runtime.Scenes.LoadCount);
        }
    }

    [Fact]
    public void Fourteen_stars_are_one_short()
    {
        using var s = new OutfitScene(Owning(14));
        s.Offer.Show();
        s.Game.RunSeconds(0.3);
        s.Click(s.Offer.btnStarBuy!);
        Assert.Equal("Need 1 stars to unlock. Play games to collect stars", s.Notice);
        Assert.Equal(Palette.Failure, s.NoticeColor);
        Assert.Equal(14, s.Store.GetInt("star", 0));
        Assert.False(s.Root.fizzo_owned);
        Assert.True(s.Offer.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(new string[0], "fizzo_owned")]
    [InlineData(new[] { "fizzo", "freddy", "guy_box1", "guy_box2", "guy_box3" }, "car_owned")]
    public void A_watched_video_unlocks_whichever_outfit_is_on_offer_and_a_failed_one_leaves_the_offer_open(string[] owned, string key)
    {
        // Three stars can't pay the price, so the unlock must come from the video, and the balance
        // must still be 3 at the end.
        using var s = new OutfitScene(Owning(3, owned));
        s.Store.SetInt("level_unlock", 4);
        s.Root.WinPopup!.Show(WithScore(s, 1500));
        s.Offer.Show();
        s.Game.RunSeconds(0.3);

        s.Click(s.Offer.btnBuy!);
        Assert.Equal((4, where.buy_skin), (s.Ads!.Rewarded[^1].Level, s.Ads.Rewarded[^1].Where));
        s.Ads.FailLastVideo();
        Assert.Equal("Load failed! Please try again", s.Notice);
        Assert.True(s.Offer.SceneObject.ActiveSelf);
        Assert.Equal(0, s.Store.GetInt(key, 0));

        s.Click(s.Offer.btnBuy!);
        // Read while the offer is open, since completing the video closes it.
        var offered = s.Offer.Offered!.Value;
        s.Ads.CompleteLastVideo();
        Assert.Equal(1, s.Store.GetInt(key, 0));
        Assert.Equal((int)offered, s.Root.outfit_using);
        Assert.Equal(3, s.Store.GetInt("star", 0));
        Assert.False(s.Offer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_an_ads_facade_the_video_unlock_fails_visibly()
    {
        using var s = new OutfitScene(Owning(3), withAds: false);
        s.Offer.Show();
        s.Game.RunSeconds(0.3);
        s.Click(s.Offer.btnBuy!);
        Assert.Equal("Load failed! Please try again", s.Notice);
        Assert.False(s.Root.fizzo_owned);
        Assert.True(s.Offer.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Sets the score directly on the scene's own level, so the win screen can be shown without
    /// playing to a win.
    /// </summary>
    private static LevelControl WithScore(OutfitScene s, int score)
    {
        var level = s.Game.Runtime.FindObjectOfType<LevelControl>()!;
        level.totalForce = score;
        return level;
    }
}
