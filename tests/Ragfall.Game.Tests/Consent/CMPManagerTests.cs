/*
 * Drives the start-up consent sequence on a manual clock, through a ConsentFlowScene whose remote
 * fetch ends only when the test says so. A test builds the scene, runs time until the fetch has
 * begun, ends it with Succeed or Fail, or lets the three-second limit pass, and then reads the
 * decision in Required. From there it follows the effects: the form, the overlay, the time scale,
 * the stored keys and the start of advertising. Succeed and Fail throw when no fetch is pending,
 * so a short run has to come before them.
 */
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Consent;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. These need that, because
/// they read static state: CMPManager.Instance, CMPManager.pause and AdsAdapter.Instance.
/// </summary>
[Collection(UIRootCollection.Name)]
public class CMPManagerTests
{
    /// <summary>
    /// Searches all lines logged since the scene was built, so a false result means the text has
    /// not appeared at any point so far.
    /// </summary>
    private static bool Logged(ConsentFlowScene f, string text) => f.Scene.Log.Lines.Any(l => l.Line.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void With_the_switch_on_the_form_shows_over_the_overlay_the_game_pauses_until_it_is_answered_and_then_advertising_starts()
    {
        using var f = new ConsentFlowScene();
        Assert.True(f.OverlayShown);
        f.RunSeconds(0.1);
        Assert.Equal(1, f.Remote.Fetches);
        Assert.True(Logged(f, "Fetching data..."));

        f.Remote.Succeed(true);
        // Stops as soon as config_loaded is set, which is one frame before the decision; running a
        // fixed time instead could step past the moment where Required is still null.
        Assert.True(f.Scene.Host.RunUntil(() => f.Manager.config_loaded, 0.1)); // the fetch and the activation report back
        Assert.Null(f.Manager.Required);
        f.Scene.RunFrames(1); // the first frame after: the decision
        Assert.True(f.Manager.Required);

        f.RunSeconds(1);
        Assert.Equal(ConsentFormPage.Consent, f.Form.Page);
        Assert.True(f.Paused);
        Assert.True(f.OverlayShown);
        Assert.False(f.Manager._initialized);

        f.Scene.Host.ClickUi("btn_agree");
        f.RunSeconds(0.2);

        Assert.False(f.Paused);
        Assert.False(f.OverlayShown);
        Assert.Equal(1, f.Store.GetInt(CMPManager.ShownKey, 0));
        // The default of -1 tells a switch that was never stored from one stored as 0.
        Assert.Equal(1, f.Store.GetInt(CMPManager.SwitchKey, -1));
        Assert.True(AdsAdapter.Instance!.Initialized);
        Assert.NotNull(AdsAdapter.Instance.canvasGDPR_instance);
        // The app-open ads are checked about 1.3 seconds after the click, later than the ad
        // facade, which is already initialised after 0.2.
        f.RunSeconds(1.1);
        Assert.True(f.Scene.Services.AppOpenAds.IsInitialised);
    }

    [Fact]
    public void With_the_switch_off_there_is_no_form_and_no_pause_the_overlay_ends_and_the_next_launch_shows_it_again()
    {
        using var f = new ConsentFlowScene();
        f.RunSeconds(0.1);
        f.Remote.Succeed(false);
        f.RunSeconds(2);

        Assert.False(f.Manager.Required);
        Assert.Null(f.Form.Page);
        Assert.False(f.OverlayShown);
        Assert.False(CMPManager.pause);
        // ShownKey stays unset when no form was required, and that is why the next launch over the
        // same store shows the overlay again.
        Assert.Equal(0, f.Store.GetInt(CMPManager.ShownKey, 0));
        Assert.Equal(0, f.Store.GetInt(CMPManager.SwitchKey, -1));
        Assert.True(AdsAdapter.Instance!.Initialized);

        using var next = new ConsentFlowScene(store: f.Store);
        Assert.True(next.OverlayShown);
        next.RunSeconds(0.5);
        Assert.True(next.OverlayShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fetch_that_ends_after_three_seconds_changes_the_switch_for_the_next_launch_but_not_this_decision(bool remote)
    {
        // The stored switch starts as the opposite of the remote one, so the two can't be
        // confused: with remote true, 0 is stored, Required becomes false at the limit, and the
        // late fetch then stores 1 while Required stays false.
        using var f = new ConsentFlowScene(prepare: s => s.SetInt(CMPManager.SwitchKey, remote ? 0 : 1));
        f.RunSeconds(3.05);
        Assert.Equal(!remote, f.Manager.Required);

        f.Remote.Succeed(remote);
        f.RunSeconds(0.1);

        Assert.Equal(!remote, f.Manager.Required);
        Assert.Equal(remote ? 1 : 0, f.Store.GetInt(CMPManager.SwitchKey, -1));
    }

    [Fact]
    public void A_failed_fetch_is_logged_and_the_stored_switch_decides_after_three_seconds()
    {
        using var f = new ConsentFlowScene(prepare: s => s.SetInt(CMPManager.SwitchKey, 0));
        f.RunSeconds(0.1);
        f.Remote.Fail();
        f.RunSeconds(0.1);

        Assert.True(Logged(f, "FetchComplete was unsuccessful; LastFetchStatus: Failure"));
        Assert.Null(f.Manager.Required);
        // Brings the total to 3.1 seconds, just past the limit; a failed fetch does not shorten
        // the wait.
        f.RunSeconds(2.9);
        Assert.False(f.Manager.Required);
    }

    [Fact]
    public void Without_analytics_nothing_is_fetched_and_the_switch_stored_by_an_earlier_run_decides_after_three_seconds()
    {
        using var f = new ConsentFlowScene(analyticsReady: false);
        // 2.9 seconds lies just short of the limit, and the 0.2 added below takes it to 3.1.
        f.RunSeconds(2.9);
        Assert.Null(f.Manager.Required);

        f.RunSeconds(0.2);

        Assert.True(f.Manager.Required); // never stored: on
        Assert.Equal(0, f.Remote.Fetches);
        Assert.False(Logged(f, "Fetching data..."));
    }

    [Fact]
    public void A_configuration_without_the_switch_leaves_the_stored_one_standing()
    {
        using var f = new ConsentFlowScene(prepare: s => s.SetInt(CMPManager.SwitchKey, 1));
        f.RunSeconds(0.1);
        f.Remote.Succeed(null);
        // Only 0.2 seconds have passed when Required is checked, so a successful fetch ends the
        // wait even when it carries no switch.
        f.RunSeconds(0.1);

        Assert.True(f.Manager.Required);
        Assert.Equal(1, f.Store.GetInt(CMPManager.SwitchKey, -1));
    }

    [Fact]
    public void The_three_second_limit_counts_game_time()
    {
        using var f = new ConsentFlowScene(analyticsReady: false);
        // A time scale of 0 stops game time, so the ten seconds run next add nothing and the full
        // three are still to come afterwards.
        f.Runtime.Time.TimeScale = 0f;
        f.RunSeconds(10);
        Assert.Null(f.Manager.Required);

        f.Runtime.Time.TimeScale = 1f;
        f.RunSeconds(3.1);
        Assert.True(f.Manager.Required);
    }

    [Fact]
    public void When_the_consent_service_needs_no_form_the_game_is_never_paused_and_advertising_starts()
    {
        using var f = new ConsentFlowScene(new ConsentSettings { Region = ConsentRegion.Other });
        f.RunSeconds(0.1);
        f.Remote.Succeed(true);
        // Keeps the lowest time scale seen over all the frames, since a pause of a single frame
        // would be over by the time the loop ends.
        float slowest = 1f;
        for (int i = 0; i < 120; i++)
        {
            f.Scene.RunFrames(1);
            slowest = Math.Min(slowest, f.Runtime.Time.TimeScale);
        }

        Assert.Equal(1f, slowest);
        // The flag is true here although the time scale never left 1, so it does not by itself
        // mean that the game stands still.
        Assert.True(CMPManager.pause);
        Assert.Null(f.Form.Page);
        Assert.Equal(1, f.Store.GetInt(CMPManager.ShownKey, 0));
        Assert.True(AdsAdapter.Instance!.Initialized);
    }

    [Fact]
    public void A_later_run_with_consent_answered_ends_the_overlay_at_once_and_does_not_ask_again()
    {
        using var f = new ConsentFlowScene(prepare: s =>
        {
            // Both records are needed for a player who has answered: the manager's own shown mark
            // and the choice kept by the local consent service.
            s.SetInt(CMPManager.ShownKey, 1);
            s.SetString(LocalConsent.ChoiceKey, LocalConsent.Agreed);
        });
        // The fetch has not been ended yet, so the overlay goes without waiting for the remote
        // configuration.
        f.Scene.RunFrames(4);
        Assert.False(f.OverlayShown);

        f.RunSeconds(0.1);
        f.Remote.Succeed(true);
        f.RunSeconds(2);

        Assert.True(f.Manager.Required);
        Assert.Null(f.Form.Page);
        Assert.False(f.Paused);
        Assert.True(AdsAdapter.Instance!.Initialized);
    }

    [Fact]
    public void A_form_that_fails_to_load_ends_the_step_as_an_answer_would_without_ever_pausing()
    {
        using var f = new ConsentFlowScene(new ConsentSettings { FormFails = true });
        f.RunSeconds(0.1);
        f.Remote.Succeed(true);
        f.RunSeconds(1.5);

        // Unlike the case where no form is needed, the flag stays false when the form fails to
        // load.
        Assert.False(CMPManager.pause);
        Assert.False(f.Paused);
        Assert.False(f.OverlayShown);
        Assert.True(AdsAdapter.Instance!.Initialized);
        Assert.True(Logged(f, "CMPForm > OnConsentInfoUpdated === ConsentForm load error: "));
    }

    [Fact]
    public void Show_runs_once_and_a_second_manager_removes_itself()
    {
        using var f = new ConsentFlowScene();
        // The first call wins: Required stays false in spite of the Show(true) after it. Half a
        // second is well inside the three-second limit and no fetch has ended, so the value can
        // only come from these calls.
        f.Manager.Show(false);
        f.Manager.Show(true);
        f.RunSeconds(0.5);
        Assert.False(f.Manager.Required);
        Assert.Null(f.Form.Page);

        var second = new SceneObject(f.Runtime, "CMPManager 2").AddComponent(new CMPManager(f.Remote, f.Scene.Services.Consent));
        // No frame runs in between, so the second manager is already destroyed when AddComponent
        // returns.
        Assert.True(second.IsDestroyed);
        Assert.NotSame(second, CMPManager.Instance);
    }
}
