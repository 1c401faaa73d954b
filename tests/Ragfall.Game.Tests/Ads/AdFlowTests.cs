/*
 * Plays the ad and consent flows as a player meets them, through AdGame's full scene: buttons are
 * pressed by object name, the doll is clicked at its torso, and results are read from coins,
 * notices and screens. Most tests start from stored yes answers and call Ready, which waits for
 * the network and its ads and closes a launch app-open ad, so the ad under test is the one the
 * test itself opens. A null limbForce is the sign that a click did not reach the doll.
 */
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Ads;

[Collection(UIRootCollection.Name)]
public class AdFlowTests
{
    [Fact]
    public void A_fresh_install_shows_the_overlay_and_both_consent_questions_holding_the_doll_and_a_second_run_asks_neither()
    {
        // Both games share this store, so the second finds the first one's answers. The first is
        // disposed before the second is built, because each construction resets the game's
        // statics.
        var store = new MemoryStore();
        using (var game = new AdGame(store: store))
        {
            // A single frame is enough for the loading overlay; the form comes later, within 6
            // seconds.
            game.Host.RunFrame();
            Assert.True(game.Runtime.Find("PopupLoadingAds")!.ActiveSelf);
            Assert.True(game.RunUntil(() => game.Form.Page is not null, 6), "the consent form never came");
            // Game time stands still while the form is open and runs again once it is answered.
            // The second question does not stop time, so its hold on the doll has to be checked
            // separately.
            Assert.Equal(0f, game.Runtime.Time.TimeScale);

            // A click on the doll under the form does not aim it.
            game.Host.ClickScreen(game.TorsoOnScreen());
            Assert.Null(game.Body.limbForce);

            game.Press("btn_agree");
            Assert.True(game.RunUntil(() => game.Facade.canvasGDPR_instance is not null, 3), "the consent question never came");
            Assert.Equal(1f, game.Runtime.Time.TimeScale);
            Assert.Null(game.Runtime.Find("PopupLoadingAds"));
            game.Host.ClickScreen(game.TorsoOnScreen());
            Assert.Null(game.Body.limbForce);

            game.RunSeconds(0.5);
            game.Press("btn_yes");
            Assert.True(game.RunUntil(() => game.Desktop.Ads.IsStarted, 5), "the ad network never started");
            Assert.True(game.Desktop.Ads.Consent);
            // An ad may already have opened when the network started, and it would swallow the
            // click on the doll below.
            if (game.Ads.Current is not null) game.Press("btn_close");
            game.Host.RunFrames(2);

            game.Host.ClickScreen(game.TorsoOnScreen());
            Assert.NotNull(game.Body.limbForce);
        }

        using var second = new AdGame(store: store);
        bool asked = false;
        for (int i = 0; i < 300; i++)
        {
            second.Host.RunFrame();
            // The flag latches, so a question that shows for even one of the 300 frames fails the
            // test.
            asked |= second.Form.Page is not null || second.Facade.canvasGDPR_instance is not null;
        }
        Assert.False(asked);
        Assert.True(second.Desktop.Ads.IsStarted);
        Assert.False(second.Runtime.Find("PopupLoadingAds")?.ActiveSelf ?? false);
    }

    [Fact]
    public void The_win_screens_video_bonus_plays_a_house_video_and_pays_only_when_it_has_run_to_its_end()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        var win = game.ShowWin();
        // The expected pay is parsed from the label, which ties the coins paid to the amount the
        // player was shown.
        int bonus = WinPopup.ParseBonus(win.txt_bonus_coin!.Text);
        int coins = game.Root.coin;

        game.Press("btn_bonus_coin");
        Assert.Equal(AdKind.RewardedVideo, game.Ads.Current!.Kind);
        // Stops half a second short of the end, where nothing may be paid yet. The next 0.6
        // seconds carry the video 0.1 seconds past its end.
        game.RunSeconds(game.Desktop.Settings.Ads.HouseAdSeconds - 0.5);
        Assert.Equal(coins, game.Root.coin);

        game.RunSeconds(0.6);
        Assert.Equal(coins + bonus, game.Root.coin);
        Assert.Equal(HouseAdPresenter.RewardEarnedText, game.Runtime.Find("reward_hint")!.GetComponent<Label>()!.Text);
        Assert.Contains("level 0 rw at bonus_coin_win", game.AdEvents());
        // The finished ad stays up for a while with its reward text, so the coins arrive before
        // the screen is cleared.
        game.RunSeconds(HouseAdPresenter.RewardedLingerSeconds + 0.1);
        Assert.Null(game.Ads.Current);
        Assert.False(win.bonus!.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_end_pays_nothing_and_the_notice_says_so()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        var win = game.ShowWin();
        int coins = game.Root.coin;

        game.Press("btn_bonus_coin");
        game.RunSeconds(1);
        game.Press("btn_close");
        Assert.Equal(HouseAdPresenter.EarlyCloseNotice, game.Notice);
        // Runs on for a whole video length after the close, so a reward left on a timer would
        // still show up as extra coins.
        game.RunSeconds(game.Desktop.Settings.Ads.HouseAdSeconds);

        Assert.Null(game.Ads.Current);
        Assert.Equal(coins, game.Root.coin);
        Assert.True(win.bonus!.ActiveSelf);
        Assert.DoesNotContain(game.AdEvents(), e => e.Contains(" rw at ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(where.bonus_coin_win)]
    [InlineData(where.buy_skin)]
    [InlineData(where.video_skin)]
    [InlineData(where.add_coin_skin)]
    public void With_the_network_set_to_never_fill_every_rewarded_placement_says_load_failed_and_pays_nothing(where placement)
    {
        // A fill rate of 0 also makes Ready skip its wait for loaded ads, which would otherwise
        // time out.
        using var game = new AdGame(new AdNetworkSettings { FillRate = 0 }, prepare: AdGame.Answered).Ready();
        int coins = game.Root.coin;
        bool paid = false;

        // The win bonus goes through its real button, so there only the coin count can reveal a
        // payment. The other placements call the facade directly with the same failure notice, and
        // the paid flag watches their reward callback.
        if (placement == where.bonus_coin_win)
        {
            game.ShowWin();
            game.Press("btn_bonus_coin");
        }
        else
        {
            game.Facade.ShowRewardedVideo(() => paid = true, game.Root.NotiPopup!.ShowAdsNotAvailable, game.Root.level_unlock, placement);
            game.Host.RunFrame();
        }

        Assert.Equal(NotiPopup.AdsNotAvailableText, game.Notice);
        Assert.False(paid);
        Assert.Equal(coins, game.Root.coin);
        Assert.Null(game.Ads.Current);
    }

    [Fact]
    public void An_interstitial_covers_the_level_Esc_closes_it_only_once_its_close_control_shows_and_never_reaches_the_popup_under_it()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        // The popup is opened before the ad so that Esc has something underneath to close by
        // mistake.
        game.Root.ShowSetting();
        game.Host.RunFrames(2);
        var settings = game.Root.SettingPopup!;

        game.Facade.ShowInterstitial(0, where.play);
        Assert.Equal(AdKind.Interstitial, game.Ads.Current!.Kind);
        Assert.False(settings.IsTopPopup());
        Assert.Null(game.Runtime.Find("btn_close"));
        // Before the close control appears, Esc does nothing at all: the ad stays and so does the
        // popup.
        game.PressKey(Key.Escape);
        Assert.NotNull(game.Ads.Current);
        Assert.True(settings.SceneObject.ActiveSelf);

        game.RunSeconds(game.Desktop.Settings.Ads.InterstitialCloseAfterSeconds);
        Assert.NotNull(game.Runtime.Find("btn_close"));
        // One press closes one layer. This one takes the ad, and only the next takes the settings
        // popup.
        game.PressKey(Key.Escape);
        Assert.Null(game.Ads.Current);
        Assert.True(settings.SceneObject.ActiveSelf);

        game.PressKey(Key.Escape);
        Assert.False(settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Esc_leaves_an_ad_alone_while_a_consent_question_covers_it()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        game.Facade.ShowInterstitial(0, where.play);
        // Waits until the ad could be closed by Esc. Without this the ad would survive the key
        // press merely because its close control was not there yet.
        game.RunSeconds(game.Desktop.Settings.Ads.InterstitialCloseAfterSeconds + 0.1);
        // Builds the question directly, since the stored answers keep the normal flow from asking.
        // Destroying it later shows that the same key then closes the ad, so the question was what
        // held it back.
        var question = game.Facade.canvas_GDPR!(game.Runtime);
        game.Host.RunFrames(2);

        game.PressKey(Key.Escape);
        Assert.NotNull(game.Ads.Current);

        game.Runtime.DestroyImmediate(question);
        game.PressKey(Key.Escape);
        Assert.Null(game.Ads.Current);
    }

    [Fact]
    public void Under_a_full_window_ad_a_click_does_not_aim_the_doll_and_Space_does_not_push_it()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        // First proves that this click does aim the doll with no ad up, then clears the aim, so
        // the null after the ad can only come from the ad blocking the click.
        game.Host.ClickScreen(game.TorsoOnScreen());
        Assert.NotNull(game.Body.limbForce);
        game.Body.limbForce = null;

        game.Facade.ShowInterstitial(0, where.no_touch);
        game.Host.ClickScreen(game.TorsoOnScreen());
        game.PressKey(Key.Space);

        Assert.Null(game.Body.limbForce);
        Assert.False(BodyControl.pushed);
    }

    [Fact]
    public void The_banner_comes_up_at_the_bottom_after_the_push()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        Assert.Null(game.Ads.Banner);

        game.Host.ClickScreen(game.TorsoOnScreen());
        game.Press("btn_push");
        game.RunSeconds(0.5);

        Assert.NotNull(game.Ads.Banner);
        var strip = game.Runtime.Find("AdBanner")!.RectTransform!.ScreenRect;
        // A Y of 0 is the bottom edge of the screen. The last argument is a tolerance of half a
        // pixel.
        Assert.Equal(0f, strip.Y, 0.5f);
        Assert.Equal(game.Runtime.Screen.Width, strip.Width, 0.5f);
    }

    [Fact]
    public void Coming_back_to_the_game_shows_a_fresh_app_open_ad()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        // Ready may have closed the launch ad, so this waits for one that is loaded and not on
        // show.
        Assert.True(game.RunUntil(() => AppOpenAdManager.Instance!.IsAdAvailable && game.Ads.Current is null, 5), "no app-open ad came in");

        // Losing and regaining focus each get a frame of their own, so the game sees two separate
        // changes.
        game.Runtime.SetFocused(false);
        game.Host.RunFrame();
        game.Runtime.SetFocused(true);
        game.Host.RunFrame();

        Assert.Equal(AdKind.AppOpen, game.Ads.Current!.Kind);
        game.Press("btn_ad_action");
        Assert.Null(game.Ads.Current);
    }

    [Fact]
    public void A_required_update_covers_the_game_with_a_notice_that_only_its_quit_button_leaves()
    {
        // The random name keeps runs from sharing a manifest. The game is declared inside the try
        // block, so it is disposed before the file is deleted.
        var manifest = Path.Combine(Path.GetTempPath(), $"ragfall-update-{Guid.NewGuid():N}.json");
        File.WriteAllText(manifest, "{ \"available_version\": \"99.0.0\", \"immediate\": true, \"notes\": \"Bigger hammers.\" }");
        try
        {
            // Ready is not called here; the test waits for the notice itself.
            using var game = new AdGame(prepare: AdGame.Answered, update: new StoreUpdateSettings { ManifestPath = manifest });
            var notice = game.Runtime.FindObjectOfType<UpdateNoticeScreen>(includeInactive: true)!;
            Assert.True(game.RunUntil(() => notice.Shown is not null, 3), "the update notice never came");
            game.RunSeconds(1);

            game.PressKey(Key.Escape);
            game.Host.ClickScreen(game.TorsoOnScreen());
            Assert.True(game.Runtime.Find("UpdateNotice")!.ActiveSelf);
            Assert.Null(game.Body.limbForce);
            Assert.Contains("99.0.0", game.Runtime.Find("UpdateNotice")!.Transform.Find("panel/text")!.SceneObject.GetComponent<Label>()!.Text);
            Assert.False(game.Runtime.QuitRequested);

            game.Press("btn_quit");
            Assert.True(game.Runtime.QuitRequested);
        }
        finally
        {
            File.Delete(manifest);
        }
    }

    [Theory]
    [InlineData(ConsentRegion.Eea, true)]
    [InlineData(ConsentRegion.Other, false)]
    public void Settings_offer_the_privacy_options_where_the_consent_service_requires_them_and_the_choice_is_kept(ConsentRegion region, bool offered)
    {
        using var game = new AdGame(consent: new ConsentSettings { Region = region }, prepare: AdGame.Answered).Ready();
        game.Root.ShowSetting();
        // Lets the popup finish its opening, with 0.1 seconds to spare, before looking for the
        // row.
        game.RunSeconds(Popup.ShowSeconds + 0.1);

        Assert.Equal(offered, game.Runtime.Find("btn_privacy") is not null);
        if (!offered) return;

        game.Press("btn_privacy");
        game.Host.RunFrames(2);
        Assert.Equal(ConsentFormPage.PrivacyOptions, game.Form.Page);
        // The store began with an agreed choice, so a false choice afterwards shows that the form
        // replaced the earlier answer.
        game.Press("btn_disagree");
        game.Host.RunFrames(2);

        Assert.Null(game.Form.Page);
        Assert.False(game.Desktop.Consent.Choice);
        Assert.Equal(PrivacyOptionsRow.Saved, game.Notice);
        Assert.True(game.Root.SettingPopup!.IsTopPopup());
    }
}
