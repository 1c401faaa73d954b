/*
 * Exercises the win screen from grading to the move to the next level. Most tests build a fixture,
 * set the level choice where it matters, show the screen with a made-up target and score, then
 * press buttons or let time run. Results are read from the store, the recorded ad requests, the
 * scene load count and the state of the screen's objects. The level choice is static and the
 * screen uses it when shown, so it has to be set before Show.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Screens;

[Collection(UIRootCollection.Name)]
public sealed class WinPopupTests
{
    /// <summary>
    /// Gives the index of the one title that is showing, or -1 when none is. A second active title
    /// fails the assertion inside the loop: with titles 1 and 3 on, found is already 1 when the
    /// loop reaches 3.
    /// </summary>
    private static int ActiveTitle(WinPopup win)
    {
        int found = -1;
        for (int i = 0; i < win.win_titles.Count; i++)
        {
            if (!win.win_titles[i].ActiveSelf) continue;
            Assert.Equal(-1, found);
            found = i;
        }
        return found;
    }

    /// <summary>
    /// Stars compare the excess, score minus target, with the target: 2001 against 1000 is 1001
    /// over, more than once the target, so two stars; 3500 is 2500 over, more than twice, so three.
    /// The title goes by the absolute excess instead, which is why 100,100 against 100 earns the
    /// second title.
    /// </summary>
    [Theory]
    [InlineData(5000, 5000, 4, 0, 1)]       // exactly the target
    [InlineData(1000, 2000, 4, 0, 1)]       // excess equal to the target is not past it
    [InlineData(1000, 2001, 4, 0, 2)]
    [InlineData(1000, 3000, 4, 0, 2)]       // excess of twice the target is not past it
    [InlineData(1000, 3500, 4, 0, 3)]
    [InlineData(100, 100099, 4, 0, 3)]      // 99,999 past: still the first title
    [InlineData(100, 100100, 4, 1, 3)]      // 100,000 past: the second
    [InlineData(1000, 251000, 2, 1, 3)]     // 250,000 past with two titles: the last one
    [InlineData(10, 900010, 4, 3, 3)]
    public void A_win_is_graded_by_how_far_the_score_passed_the_target(int target, int score, int titles, int title, int stars)
    {
        using var f = new ScreenFixture();
        // Keeps the first entries and drops the rest, so the title index has to be capped by the
        // list's length. RemoveRange throws if the screen has fewer titles than the row asks for.
        f.Win.win_titles.RemoveRange(titles, f.Win.win_titles.Count - titles);
        UIController.level_select = 4;

        f.Win.Show(f.Level(target, score));

        Assert.Equal(title, ActiveTitle(f.Win));
        Assert.Equal(stars, f.Root.level_star(4));
        f.Game.RunSeconds(2);
        int shown = 0;
        // A star counts once it is active and practically full size, so one that is still growing,
        // or stuck part-way, is not taken as shown.
        foreach (var star in f.Win.stars) if (star.SceneObject.ActiveSelf && star.Transform.LocalScale.X > 0.99f) shown++;
        Assert.Equal(stars, shown);
    }

    /// <summary>
    /// The score equals the target, which earns one star, and that 1 must overwrite the stored 3:
    /// the record is of the latest win, not the best.
    /// </summary>
    [Fact]
    public void A_new_win_replaces_the_level_stars_even_when_fewer()
    {
        using var f = new ScreenFixture(prepare: s => s.SetInt("level_star_2", 3));
        UIController.level_select = 2;
        f.Win.Show(f.Level(1000, 1000));
        Assert.Equal(1, f.Root.level_star(2));
    }

    [Fact]
    public void After_the_last_level_the_stars_go_to_the_first_level_that_was_played()
    {
        // Past the end the level flow plays level 0 while the choice stays at the level count.
        using var f = new ScreenFixture(levelCount: 3);
        // With three levels the valid choices are 0 to 2, so 3 is one past the end; the stars must
        // land under level 0 and no record may appear for a level 3.
        UIController.level_select = 3;
        f.Win.Show(f.Level(1000, 3500));
        Assert.Equal(3, f.Root.level_star(0));
        Assert.False(f.Store.HasKey("level_star_3"));
    }

    /// <summary>
    /// Null is tried apart from the string because a C# reference cast lets null through and would
    /// not throw by itself.
    /// </summary>
    [Fact]
    public void Showing_it_with_anything_but_the_level_flow_is_refused()
    {
        using var f = new ScreenFixture();
        Assert.Throws<InvalidCastException>(() => f.Win.Show("not a level"));
        Assert.Throws<InvalidCastException>(() => f.Win.Show(null));
    }

    /// <summary>
    /// Choosing 2 with 5 unlocked moves the choice to 3 and leaves the unlock alone; choosing 5
    /// with 5 unlocked moves both to 6 and logs one unlock event.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 10, 3, 5, new int[0])]          // replaying an earlier level
    [InlineData(5, 5, 10, 6, 6, new[] { 6 })]          // the frontier moves on
    public void Next_pays_and_moves_to_the_following_level(int select, int unlock, int count, int selectAfter, int unlockAfter, int[] unlockEvents)
    {
        using var f = new ScreenFixture(levelCount: count, prepare: s => { s.SetInt("level_unlock", unlock); s.SetInt("coin", 40); });
        UIController.level_select = select;
        f.Win.Show(f.Level(1000, 1500));
        // Drops what was logged up to here, so the unlock events checked later come from going on.
        f.Game.Analytics.Clear();
        int loads = f.Game.Runtime.Scenes.LoadCount;

        f.Win.Next();
        f.Win.Next();   // a second press before the reload changes nothing

        // The win pays 100 on top of the 40 held, at the press and before any frame runs; a second
        // payment would give 240. The interstitial carries the unlocked level, not the chosen one,
        // so the first row expects 5 and not 2.
        Assert.Equal(140, f.Store.GetInt("coin", 0));
        Assert.Equal(new[] { (unlock, where.next_level) }, f.Ads.Interstitials);
        f.Game.Host.RunFrame();
        Assert.Equal(select, UIController.level_select);   // the move waits for the reward to be seen
        Assert.True(f.Game.RunUntil(() => f.Game.Runtime.Scenes.LoadCount > loads, WinPopup.AdvanceDelay + WinPopup.MaxRewardWait + 0.1));

        // The reloaded level flow sends a choice past the last level back to the first.
        Assert.Equal(selectAfter >= count ? 0 : selectAfter, UIController.level_select);
        Assert.Equal(unlockAfter, f.Store.GetInt("level_unlock", 0));
        Assert.Equal(unlockEvents, f.UnlockEvents());
        Assert.Equal(loads + 1, f.Game.Runtime.Scenes.LoadCount);
        // The screen closing with the old scene asks for its interstitial too.
        Assert.Equal(new[] { (unlock, where.next_level), (unlockAfter, where.next_level) }, f.Ads.Interstitials);
    }

    /// <summary>
    /// The second run wins the last level again in the scene that the first run reloaded, so the
    /// screens are looked up afresh on each pass and the choice, back at 0 by then, is set to 9
    /// again.
    /// </summary>
    [Theory]
    [InlineData(9, 9)]   // the last level won for the first time
    [InlineData(9, 9, 2)] // and won again later
    public void After_the_last_level_a_congratulation_shows_and_its_button_starts_the_list_over(int select, int unlock, int runs = 1)
    {
        using var f = new ScreenFixture(levelCount: 10, prepare: s => { s.SetInt("level_unlock", unlock); s.SetInt("level_star_0", 3); s.SetInt("level_star_4", 2); });
        for (int run = 0; run < runs; run++)
        {
            UIController.level_select = select;
            var win = UIController.instace!.WinPopup!;
            win.Show(f.Level(1000, 1500));
            int loads = f.Game.Runtime.Scenes.LoadCount;

            win.Next();
            var finale = UIController.instace!.FinalePopup!;
            // It comes once the reward has been seen.
            Assert.True(f.Game.RunUntil(() => finale.SceneObject.ActiveSelf, WinPopup.AdvanceDelay + WinPopup.MaxRewardWait + 0.1), "no congratulation after the last level");
            // The congratulation holds the reload back, so the load count must not move until its
            // button is pressed.
            Assert.Equal(loads, f.Game.Runtime.Scenes.LoadCount);
            Assert.Equal("You finished all 10 levels!", finale.txt_levels!.Text);
            // Stars 3 + 2 and the last level's 1 from this win, of 30.
            Assert.Equal("6 / 30", finale.txt_stars!.Text);
            // Of ten levels the last index is 9, so winning it must not push the unlock to 10.
            Assert.Equal(9, f.Store.GetInt("level_unlock", 0));
            // The win screen stays under it until the list starts over: the backdrop all but hides it.
            f.Game.RunSeconds(0.5);
            Assert.True(finale.dim!.Color.A > 0.85f, $"the backdrop over the win screen is only {finale.dim.Color.A:0.00} dark");

            f.Game.Press("btn_play_again");
            finale.PlayAgain();   // a second press before the reload changes nothing
            f.Game.RunFrames(2);
            Assert.Equal(loads + 1, f.Game.Runtime.Scenes.LoadCount);
            Assert.Equal(0, UIController.level_select);
            Assert.Equal("LEVEL 1", f.Game.Runtime.FindObjectOfType<LevelControl>()!.txt_level!.Text);
        }
    }

    /// <summary>
    /// Level 8 is the last but one of ten, the nearest case that must still reload by itself.
    /// </summary>
    [Fact]
    public void Any_level_but_the_last_goes_straight_on_without_the_congratulation()
    {
        using var f = new ScreenFixture(levelCount: 10, prepare: s => s.SetInt("level_unlock", 9));
        UIController.level_select = 8;
        f.Win.Show(f.Level(1000, 1500));
        int loads = f.Game.Runtime.Scenes.LoadCount;
        f.Win.Next();
        Assert.True(f.Game.RunUntil(() => f.Game.Runtime.Scenes.LoadCount == loads + 1, WinPopup.AdvanceDelay + WinPopup.MaxRewardWait + 0.1));
        Assert.False(UIController.instace!.FinalePopup!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// These texts either do not parse as a whole number or parse to zero. In each case no video is
    /// requested and the bonus gives way to the next button, so the player is not left without a
    /// way on.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("lots")]
    [InlineData("2.5")]
    public void A_bonus_that_is_not_a_whole_number_is_no_bonus(string text)
    {
        using var f = new ScreenFixture();
        f.Win.Show(f.Level(1000, 1500));
        f.Win.txt_bonus_coin!.Text = text;

        f.Win.GetBonus();

        Assert.Empty(f.Ads.Rewarded);
        Assert.False(f.Win.bonus!.ActiveSelf);
        Assert.True(f.Win.i_next!.ActiveSelf);
    }

    [Fact]
    public void The_bonus_is_paid_when_the_video_completes_and_stays_on_offer_when_it_fails()
    {
        using var f = new ScreenFixture(prepare: s => { s.SetInt("level_unlock", 7); s.SetInt("coin", 50); });
        UIController.level_select = 3;
        f.Win.Show(f.Level(1000, 1500));
        f.Win.txt_bonus_coin!.Text = "300";

        f.Win.GetBonus();
        var request = Assert.Single(f.Ads.Rewarded);
        // The request names the unlocked level 7 although level 3 was played.
        Assert.Equal((7, where.bonus_coin_win), (request.Level, request.Where));
        Assert.True(f.Win.bonus!.ActiveSelf);

        f.Ads.FailLastVideo();
        Assert.Equal(50, f.Store.GetInt("coin", 0));
        Assert.True(f.Win.bonus.ActiveSelf);
        Assert.False(f.Win.i_next!.ActiveSelf);

        // A double press leaves two videos pending; only the first to finish pays.
        f.Win.GetBonus();
        f.Win.GetBonus();
        Assert.Equal(3, f.Ads.Rewarded.Count);
        // Entry 0 is the request that failed, so the double press sits at 1 and 2. The first
        // completion makes 50 into 350; paying for the second as well would make 650.
        f.Ads.Rewarded[1].OnComplete!();
        f.Ads.Rewarded[2].OnComplete!();
        Assert.Equal(350, f.Store.GetInt("coin", 0));
        Assert.False(f.Win.bonus.ActiveSelf);
        Assert.True(f.Win.i_next.ActiveSelf);
    }

    [Fact]
    public void Without_an_ads_facade_the_bonus_video_fails_visibly_and_nothing_is_paid()
    {
        using var f = new ScreenFixture(prepare: s => s.SetInt("coin", 50));
        // The facade hangs under a parent object, and destroying that parent takes it along at
        // once, so the static instance is already null on the following line.
        f.Game.Runtime.DestroyImmediate(f.Ads.Transform.Parent!.SceneObject);
        Assert.Null(AdsAdapter.Instance);
        f.Win.Show(f.Level(1000, 1500));
        // Pressed once the panel has scaled in, so the button is where the click lands.
        f.Game.RunSeconds(0.3);
        f.Win.txt_bonus_coin!.Text = "300";

        f.Game.Press("btn_bonus_coin");
        f.Game.RunSeconds(1);

        Assert.Equal(50, f.Store.GetInt("coin", 0));
        Assert.True(f.Win.bonus!.ActiveSelf);
        Assert.False(f.Win.i_next!.ActiveSelf);
        Assert.Equal(NotiPopup.AdsNotAvailableText, f.Root.NotiPopup!.txtNoti!.Text);
        Assert.Equal(Palette.Failure, f.Root.NotiPopup.txtNoti.Color);
    }

    /// <summary>
    /// Gathers every text seen over 200 frames and compares whole sets, so a value that never comes
    /// up fails just as an unexpected one does. The offers are two, three and five times the 100
    /// coins this win pays.
    /// </summary>
    [Fact]
    public void The_pointer_sweeping_the_bar_sets_the_bonus_offered()
    {
        using var f = new ScreenFixture();
        f.Win.Show(f.Level(1000, 1500));
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            f.Game.Host.RunFrame();
            seen.Add(f.Win.txt_bonus_coin!.Text);
        }
        Assert.Equal(new HashSet<string> { "200", "300", "500" }, seen);
    }

    /// <summary>
    /// The object is switched off before the component goes on, so the popup starts closed, and it
    /// is assigned to the UI root, where the win screen looks for it.
    /// </summary>
    private static RatingPopup AddRatingPopup(ScreenFixture f)
    {
        var canvas = f.Root.Transform;
        var obj = new SceneObject(f.Game.Runtime, "RatingPopup", canvas, ui: true);
        obj.SetActive(false);
        return f.Root.RatingPopup = obj.AddComponent(new RatingPopup(new StorePage(new RecordingUrlOpener()), "https://ragfall.example/store"));
    }

    /// <summary>
    /// Checked at 1.9 s and 2.1 s to pin the delay from both sides. The second showing runs for 3
    /// s, well past the delay, and the flag set by the first opening keeps the popup shut.
    /// </summary>
    [Fact]
    public void The_rating_popup_opens_two_seconds_after_the_first_win_of_the_run_and_not_again()
    {
        using var f = new ScreenFixture(prepare: s => s.SetInt("level_unlock", 7));
        var rating = AddRatingPopup(f);

        f.Win.Show(f.Level(1000, 1500));
        f.Game.RunSeconds(1.9);
        Assert.False(rating.SceneObject.ActiveSelf);
        f.Game.RunSeconds(0.2);
        Assert.True(rating.SceneObject.ActiveSelf);
        Assert.True(WinPopup.open_rating_popup);

        rating.Hide();
        f.Win.Hide();
        f.Win.Show(f.Level(1000, 1500));
        f.Game.RunSeconds(3);
        Assert.False(rating.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks one condition and meets the other. The flag must stay false too, or a popup
    /// that never opened would count as having been shown.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]   // not far enough yet
    [InlineData(7, 1)]   // already answered
    public void The_rating_popup_waits_for_level_seven_and_never_returns_once_answered(int unlock, int rateUse)
    {
        using var f = new ScreenFixture(prepare: s => { s.SetInt("level_unlock", unlock); s.SetInt("rate_use", rateUse); });
        var rating = AddRatingPopup(f);
        f.Win.Show(f.Level(1000, 1500));
        f.Game.RunSeconds(3);
        Assert.False(rating.SceneObject.ActiveSelf);
        Assert.False(WinPopup.open_rating_popup);
    }

    [Fact]
    public void Continue_appears_after_four_seconds_of_real_time_while_the_game_is_paused()
    {
        using var f = new ScreenFixture();
        // At scale 0 game time stands still, so whatever still moves below must run on real time.
        f.Game.Runtime.Time.TimeScale = 0f;
        f.Win.Show(f.Level(1000, 1500));
        var cont = f.Win.btn_continue!;

        f.Game.RunSeconds(3.9);
        Assert.False(cont.ActiveSelf);
        Assert.Equal(1f, f.Win.main!.LocalScale.X, 3);   // the panel scaled in on real time too
        f.Game.RunSeconds(0.2);
        Assert.True(cont.ActiveSelf);
        // At about 4.1 s the button is on but still growing; by 5.2 s it must have its full size,
        // and the press is made after that.
        Assert.True(cont.Transform.LocalScale.X < 0.5f);
        f.Game.RunSeconds(1.1);
        Assert.Equal(Vector3.One, cont.Transform.LocalScale);

        f.Game.Press("btn_continue");
        f.Game.RunSeconds(0.5);
        Assert.Equal(100, f.Store.GetInt("coin", 0));
    }

    /// <summary>
    /// The first result earns three stars and the second, 100 over a target of 2000, earns one, so
    /// anything left over from the first would be seen. After the second showing the checks fall at
    /// about 2, 3.1 and 5.1 s: the star is grown, then the bar is full and gone, then the continue
    /// button is up.
    /// </summary>
    [Fact]
    public void Shown_again_it_plays_its_moves_again_from_the_start_for_the_new_result()
    {
        // Hidden mid-way the first time: the moves made with the screen must start over, not carry on or stay dead.
        using var f = new ScreenFixture(prepare: s => s.SetInt("star", 20));
        var cont = f.Win.btn_continue!;
        var bar = f.Win.new_char_fill!;
        f.Win.Show(f.Level(1000, 3500));
        f.Game.RunSeconds(1);
        f.Win.Hide();
        f.Game.RunSeconds(5);
        Assert.False(cont.ActiveSelf);   // the continue due at 4 s went with the screen

        f.Win.Show(f.Level(2000, 2100));
        Assert.Equal("2,100", f.Win.txt_score!.Text);
        Assert.Equal("TARGET 2,000", f.Win.txt_target!.Text);
        Assert.Equal(0f, bar.FillAmount);
        f.Game.RunFrames(1);
        Assert.True(f.Win.main!.LocalScale.X < 1f);   // the panel scales in again
        f.Game.RunSeconds(2);
        Assert.Equal(1, f.Win.stars.Count(s => s.SceneObject.ActiveSelf && s.Transform.LocalScale.X > 0.99f));
        Assert.Equal(1f, f.Win.win_titles[0].Transform.LocalScale.X, 3);
        Assert.True(bar.SceneObject.ActiveSelf);
        f.Game.RunSeconds(1.1);
        Assert.Equal(1f, bar.FillAmount, 3);
        Assert.False(bar.SceneObject.ActiveSelf);   // full, it goes again
        Assert.False(cont.ActiveSelf);
        f.Game.RunSeconds(2);
        Assert.True(cont.ActiveSelf);
        Assert.Equal(Vector3.One, cont.Transform.LocalScale);
    }

    /// <summary>
    /// The fill is the stored stars over 15, capped at 1: 9 gives 0.6, while 20 would give 1.33 and
    /// stops at 1. The bar is caught still filling at 2.9 s and finished at 3.1 s.
    /// </summary>
    [Theory]
    [InlineData(9, 0.6f, true)]
    [InlineData(20, 1f, false)]   // an outfit is ready: the full bar goes after it filled
    public void The_outfit_bar_fills_towards_fifteen_stars(int stars, float fill, bool staysAfterwards)
    {
        using var f = new ScreenFixture(prepare: s => s.SetInt("star", stars));
        f.Win.Show(f.Level(1000, 1500));
        var bar = f.Win.new_char_fill!;
        Assert.Equal(0f, bar.FillAmount);
        f.Game.RunSeconds(2.9);
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.InRange(bar.FillAmount, 0.1f, fill);
        f.Game.RunSeconds(0.2);
        Assert.Equal(fill, bar.FillAmount, 3);
        Assert.Equal(staysAfterwards, bar.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Escape is tried first, since after Enter the screen is on its way out and could no longer
    /// show that Escape leaves it open.
    /// </summary>
    [Fact]
    public void Enter_goes_on_to_the_next_level_but_Esc_does_not_close_the_result()
    {
        using var f = new ScreenFixture(prepare: s => s.SetInt("level_unlock", 3));
        UIController.level_select = 1;
        f.Win.Show(f.Level(1000, 1500));
        f.Game.Host.RunFrame();

        f.Game.Host.Input.HoldKey(Key.Escape);
        f.Game.Host.RunFrame();
        f.Game.Host.Input.ReleaseKey(Key.Escape);
        Assert.True(f.Win.SceneObject.ActiveSelf);

        f.Game.Host.Input.HoldKey(Key.Enter);
        f.Game.Host.RunFrame();
        f.Game.Host.Input.ReleaseKey(Key.Enter);
        Assert.True(f.Game.RunUntil(() => UIController.level_select == 2, WinPopup.AdvanceDelay + WinPopup.MaxRewardWait + 0.1));
    }
}
