/*
 * Checks what a score earns: stars added to the store, the fill, colour and marks of the target
 * bar, the win screen, and the later offer of an outfit. Most tests set a target of 1000, report
 * one total through Impact and, where a win is needed, end the level at once with
 * PlayerUnderground. Saved stars and owned outfits are written to the store by the prepare step,
 * before the scene starts.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

[Collection(UIRootCollection.Name)]
public class WinRewardTests
{
    /// <summary>
    /// The stars are the whole number of times the target fits in the score, held to at most 3:
    /// 1999 gives 1, 2000 gives 2 and 9000 still gives 3. Starting from 4 saved stars shows that
    /// the win adds to them and does not replace them.
    /// </summary>
    [Theory]
    [InlineData(1000, 1)]
    [InlineData(1999, 1)] // just under twice the target
    [InlineData(2000, 2)]
    [InlineData(2999, 2)]
    [InlineData(3000, 3)]
    [InlineData(9000, 3)]
    public void A_win_adds_stars_by_how_far_past_the_target_the_score_went(int score, int stars)
    {
        using var game = LevelGame.Start(target: 1000, prepare: s => s.SetInt("star", 4));
        game.Level.Impact(limbType.body, score, false);
        game.Level.PlayerUnderground();
        Assert.Equal(4 + stars, game.Game.Store.GetInt("star", 0));
    }

    /// <summary>
    /// The fill is the score over four targets, so 1000 of 4000 is 0.25, and it stops at 1 when the
    /// score goes further.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1000, 0.25f)]
    [InlineData(2000, 0.5f)]
    [InlineData(4000, 1f)]
    [InlineData(8000, 1f)]
    public void The_target_bar_is_full_at_four_times_the_target(int score, float fill)
    {
        using var game = LevelGame.Start(target: 1000);
        game.Level.Impact(limbType.body, score, false);
        Assert.Equal(fill, game.Level.fill_target!.FillAmount, 4);
    }

    /// <summary>
    /// Each channel moves in a straight line with score over target: at 500 red is halfway from 255
    /// to 19, which is 137. Past the target the colour stays at its green end.
    /// </summary>
    [Theory]
    [InlineData(0, 255, 80, 37)]
    [InlineData(500, 137, 164, 22.5)]
    [InlineData(1000, 19, 248, 8)]
    [InlineData(3000, 19, 248, 8)]
    public void The_target_bar_turns_from_orange_to_green_as_the_target_comes_near(int score, float r, float g, float b)
    {
        using var game = LevelGame.Start(target: 1000);
        game.Level.Impact(limbType.body, score, false);
        var c = game.Level.fill_target!.Color;
        Assert.Equal(r / 255f, c.R, 3);
        Assert.Equal(g / 255f, c.G, 3);
        Assert.Equal(b / 255f, c.B, 3);
    }

    [Theory]
    // stars before the win (it earns 1), every star outfit owned, the popup opens
    [InlineData(13, false, false)] // 14 after the win
    [InlineData(14, false, true)]  // 15 after the win
    [InlineData(40, true, false)]  // nothing left to offer
    public void Fifteen_stars_offer_an_outfit_two_real_seconds_after_the_win(int starsBefore, bool allOwned, bool opens)
    {
        using var game = LevelGame.Start(target: 1000, prepare: s =>
        {
            s.SetInt("star", starsBefore);
            if (allOwned)
                foreach (var key in new[] { "freddy", "duck", "dove", "llama", "woman", "robot", "sea_fish", "rubber_duck", "fizzo", "guy_box1", "guy_box2", "guy_box3" })
                    s.SetInt(key + "_owned", 1);
        });
        var popup = game.Root.NewOutfitPopup!.SceneObject;

        game.Level.Impact(limbType.body, 1000, false);
        game.Level.PlayerUnderground();
        // Slowed game time must not slow the offer.
        game.Runtime.Time.TimeScale = 0.25f;
        // The two checks sit on either side of the 2 s mark, at 1.9 s and 2.1 s. At a time scale
        // of 0.25, a wait in game time would need 8 real seconds and miss the second check.
        game.Game.RunSeconds(1.9);
        Assert.False(popup.ActiveSelf);
        game.Game.RunSeconds(0.2);
        Assert.Equal(opens, popup.ActiveSelf);
    }

    [Fact]
    public void The_car_is_not_one_of_the_outfits_offered_for_stars()
    {
        using var game = LevelGame.Start(target: 1000, prepare: s =>
        {
            // With 31 stars after the win the price is well covered, so only the lack of an outfit
            // to offer can keep the popup shut. The list below leaves out the car, which must not
            // count as one still to win.
            s.SetInt("star", 30);
            foreach (var key in new[] { "freddy", "duck", "dove", "llama", "woman", "robot", "sea_fish", "rubber_duck", "fizzo", "guy_box1", "guy_box2", "guy_box3" })
                s.SetInt(key + "_owned", 1);
        });
        game.Level.Impact(limbType.body, 1000, false);
        game.Level.PlayerUnderground();
        game.Game.RunSeconds(2.5);
        Assert.False(game.Root.NewOutfitPopup!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_win_opens_the_win_screen()
    {
        using var game = LevelGame.Start(target: 1000);
        var popup = RecordingWinScreen(game);
        game.Level.Impact(limbType.body, 1500, false);
        game.Level.PlayerUnderground();
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal(1, game.EndLines("win"));
    }

    private static WinPopup RecordingWinScreen(LevelGame game)
    {
        // Puts a closed screen of the test's own in the root's slot, so the win opens this one and
        // the test can see it.
        var popup = LevelFlowTests.Screen<WinPopup>(game);
        game.Root.WinPopup = popup;
        return popup;
    }
    [Theory]
    // score against a target of 1000: which star marks are lit
    [InlineData(999, false, false)]
    [InlineData(1999, false, false)]
    [InlineData(2000, true, false)]
    [InlineData(2999, true, false)]
    [InlineData(3000, true, true)]
    public void The_target_bar_marks_the_target_at_a_quarter_and_lights_each_star_mark_as_its_stars_are_reached(int score, bool two, bool three)
    {
        using var game = LevelGame.Start(target: 1000);
        var rt = game.Runtime;
        // The layout has to be worked out before the screen rectangles below are read.
        rt.Ui.RefreshCanvases();
        var fill = game.Level.fill_target!;
        var inner = fill.RectTransform.ScreenRect;
        var target = rt.Find("target_mark")!.RectTransform!.ScreenRect;
        var star2 = rt.Find("star_mark_2")!.RectTransform!.ScreenRect;
        var star3 = rt.Find("star_mark_3")!.RectTransform!.ScreenRect;
        // Gives the mark's centre as a share of the bar's width, 0 at the left end and 1 at the
        // right. Two and three targets on a bar of four therefore sit at 0.5 and 0.75.
        float Along(Rect r) => (r.Center.X - inner.X) / inner.Width;

        Assert.Equal(LevelControl.TargetBarShare, Along(target), 3);
        Assert.Equal(0.5f, Along(star2), 3);
        Assert.Equal(0.75f, Along(star3), 3);
        // The target's mark stands out of the bar; the star marks are smaller.
        Assert.True(target.Height > inner.Height * 1.3f && target.Height > star2.Height, $"target mark {target.Size}, bar {inner.Size}");

        game.Level.Impact(limbType.body, score, false);
        game.Game.RunFrames(2);
        var marks = rt.FindObjectOfType<TargetBarMarks>()!;
        Assert.Equal(two, marks.IsLit(0));
        Assert.Equal(three, marks.IsLit(1));
        // A mark pops as it lights, then settles.
        Assert.Equal(two, marks.stars[0].Transform.LocalScale.X > 1.1f);
        game.Game.RunSeconds(TargetBarMarks.PopSeconds + 0.1);
        Assert.Equal(1f, marks.stars[0].Transform.LocalScale.X, 3);
        // A lit mark is the stars the win adds: the bar and the star rule agree.
        Assert.Equal(three ? 3 : two ? 2 : 1, StarRules.ForBalance(score, 1000));
    }
}
