/*
 * Tests the consent popup that the ads facade creates in Init when no answer is stored. Asked
 * builds the scene and hands out the popup; the tests then advance game time, answer through
 * OnYes, OnNo or a click, and check the stored answer, the consent passed to the ad network and
 * the closing of the popup. OnNo has no effect before ten seconds of game time, so a test that
 * answers no must run past that first.
 */
using Ragfall.Engine;
using Ragfall.Game.Tests.Ads;

namespace Ragfall.Game.Tests.Consent;

[Collection(UIRootCollection.Name)]
public class PopupGDPRTests
{
    /// <summary>The facade made the consent canvas: the player has never answered.</summary>
    private static (FacadeScene Scene, PopupGDPR Popup) Asked(Action<PopupGDPR>? adjust = null)
    {
        // The caller owns the returned scene and has to dispose it. The adjust callback runs
        // before any frame, so changed options are in place from the popup's first update.
        var f = new FacadeScene();
        f.Facade.Init();
        var popup = f.Facade.canvasGDPR_instance!.GetComponent<PopupGDPR>()!;
        adjust?.Invoke(popup);
        return (f, popup);
    }

    [Fact]
    public void Before_ten_seconds_of_game_time_only_yes_can_be_pressed()
    {
        var (f, popup) = Asked();
        using var _ = f;

        // Steps of 0.25 add up exactly in binary: 39 frames give 9.75 and the next one reaches
        // exactly 10, so rounding can't move the limit by a frame.
        f.Scene.Host.RunSeconds(9.75, 0.25);
        Assert.False(popup.btn_no!.ActiveSelf);
        // Calls the handler directly, since hiding the button alone would not prove that an early
        // no is refused.
        popup.OnNo();
        Assert.False(popup.Answered);

        f.Scene.Host.RunFrame(0.25);
        Assert.True(popup.btn_no.ActiveInHierarchy);
        f.Scene.Host.ClickUi("btn_no");
        Assert.True(popup.Answered);
    }

    [Fact]
    public void Answering_no_stores_the_answer_and_the_next_launch_passes_consent_false_without_asking_again()
    {
        var (f, popup) = Asked();
        using (f)
        {
            f.Scene.RunSeconds(10.1);
            popup.OnNo();
            Assert.Equal((1, 0), (f.Store.GetInt(PopupGDPR.RateKey, -1), f.Store.GetInt(PopupGDPR.ValueKey, -1)));
            Assert.False(f.Network.Consent);
        }

        var store = f.Store;
        // The first scene is disposed by now, and only the two answer keys are carried over, so
        // they alone must keep the popup from coming back.
        using var next = new FacadeScene(prepare: s =>
        {
            s.SetInt(PopupGDPR.RateKey, store.GetInt(PopupGDPR.RateKey, 0));
            s.SetInt(PopupGDPR.ValueKey, store.GetInt(PopupGDPR.ValueKey, 0));
        });
        next.Facade.Init();
        Assert.Null(next.Facade.canvasGDPR_instance);
        Assert.False(next.Network.Consent);
    }

    [Theory]
    [InlineData(false, 0.2)]
    [InlineData(true, 1.2)]
    public void onComplete_runs_after_the_close_or_after_the_thank_you_notice_and_the_popup_then_goes(bool thanks, double seconds)
    {
        var (f, popup) = Asked(p => p.show_notify_thanks = thanks);
        using var _ = f;
        int completed = 0;
        popup.onComplete += () => completed++;
        f.Scene.Host.RunFrame(0.05);

        popup.OnYes();
        Assert.Equal(thanks, popup.notify!.SceneObject.ActiveSelf);
        if (thanks) Assert.Equal(PopupGDPR.ThanksText, popup.notify.SceneObject.GetComponentInChildren<Label>()!.Text);
        // Stops one 0.05 frame short of the expected moment: 0.15 seconds without the notice, 1.15
        // with it. The single frame after that must bring the one call.
        f.Scene.Host.RunSeconds(seconds - 0.05, 0.05);
        Assert.Equal(0, completed);

        f.Scene.Host.RunFrame(0.05);
        Assert.Equal(1, completed);
        Assert.Null(f.Facade.canvasGDPR_instance);
    }

    [Fact]
    public void However_fast_the_player_taps_onComplete_runs_once_and_the_ad_network_is_started_once()
    {
        var (f, popup) = Asked(p => p.show_notify_thanks = false);
        using var _ = f;
        int completed = 0;
        popup.onComplete += () => completed++;
        // Past ten seconds OnNo is allowed, so when it changes nothing below, the earlier yes is
        // the reason.
        f.Scene.RunSeconds(10.5);

        popup.OnYes();
        popup.OnNo();
        f.Scene.Host.RunFrame(0.1);
        // Falls 0.1 seconds into a close that takes 0.2, while the popup still exists.
        popup.OnYes();
        f.Scene.RunSeconds(3);

        Assert.Equal(1, completed);
        Assert.True(f.Network.Consent);
        Assert.Equal(1, f.Scene.Log.Lines.Count(l => l.Line.Contains("ad network: starting with app key", StringComparison.Ordinal)));
        // Catches a repeated start that the network itself turned away, which the count above
        // would miss.
        Assert.DoesNotContain(f.Scene.Log.Lines, l => l.Line.Contains("second call is ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void The_popup_covers_the_level_until_it_is_answered_and_survives_a_scene_load()
    {
        var (f, popup) = Asked();
        using var _ = f;
        Assert.True(OverlayScreen.AnyOpen(f.Runtime));

        f.Scene.Reload();
        Assert.False(popup.IsDestroyed);
        popup.OnYes();
        // Long enough for either way of closing, 0.2 seconds or 1.2 with the notice.
        f.Scene.RunSeconds(1.5);

        Assert.False(OverlayScreen.AnyOpen(f.Runtime));
        Assert.True(popup.IsDestroyed);
    }
}
