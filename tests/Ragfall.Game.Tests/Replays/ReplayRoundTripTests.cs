using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.Ads;

namespace Ragfall.Game.Tests.Replays;

/// <summary>
/// Watching a push again from its result screen and coming back: the replay plays to the same
/// score, the result screen returns as it was left, and nothing is paid, recorded, sent or asked
/// of the ads a second time. The replay's keys act only while it is on top.
/// </summary>
[Collection(UIRootCollection.Name)]
public sealed class ReplayRoundTripTests
{
    /// <summary>Aims at the torso as a click would and pushes at a full gauge, then waits for the result screen.</summary>
    private static LevelControl PushAndDecide(AdGame game)
    {
        var level = game.Runtime.FindObjectOfType<LevelControl>()!;
        game.Host.Input.MoveTo(game.TorsoOnScreen());
        game.Host.Input.Press();
        game.Host.RunFrame();
        game.Host.Input.Release();
        game.RunSeconds(0.4);
        level.iforce_fill!.GetComponent<Animator>()!.Enabled = false;
        level.iforce_fill.FillAmount = 1f;
        level.Tutorial!.PushDoll();
        Assert.True(game.RunUntil(() => level.FinishStatus != FinishStatus.none, 30), "the level was never decided");
        game.RunSeconds(1);
        return level;
    }

    private static (int Coin, int Star, int Stars, int EndEvents, int AdEvents) Counts(AdGame game) =>
        (game.Root.coin, game.Root.star, game.Store.GetInt("level_star_0", 0),
         game.Analytics.Events.Count(e => e.Name == "endlevel"), game.AdEvents().Count);

    private static Popup ResultScreen(AdGame game, FinishStatus result) =>
        result == FinishStatus.win ? game.Root.WinPopup! : game.Root.LosePopup!;

    [Fact]
    public void The_result_screen_comes_back_after_its_replay_with_nothing_paid_or_asked_twice()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        var level = PushAndDecide(game);
        var result = level.FinishStatus;
        int score = level.DecidedScore!.Value;
        var before = Counts(game);
        Assert.True(ResultScreen(game, result).IsTopPopup());

        game.PressKey(ReplayKeys.Watch);
        game.Host.RunFrames(3);
        var view = game.Runtime.FindObjectOfType<ReplayView>();
        Assert.NotNull(view);
        var replay = game.Runtime.FindObjectOfType<LevelControl>()!;
        Assert.NotNull(replay.playback);
        // The level screen's PUSH is put away: Find sees only what is active.
        Assert.Null(game.Runtime.Find("btn_push"));

        game.PressKey(ReplayKeys.Speed(3));
        Assert.Equal(2f, game.Runtime.Time.TimeScale);
        Assert.True(game.RunUntil(() => replay.FinishStatus != FinishStatus.none, 40), "the replay was never decided");
        Assert.Equal(score, replay.DecidedScore);
        Assert.Equal(result, replay.FinishStatus);
        Assert.False(ResultScreen(game, result).SceneObject.ActiveSelf);

        game.PressKey(ReplayKeys.Back);
        game.Host.RunFrames(3);
        Assert.Null(game.Runtime.FindObjectOfType<ReplayView>());
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        var back = ResultScreen(game, result);
        Assert.True(back.IsTopPopup());
        var shown = result == FinishStatus.win ? ((WinPopup)back).txt_score! : ((LosePopup)back).txt_score!;
        Assert.Equal(Numbers.Shown(score), shown.Text);
        Assert.Equal(before, Counts(game));
    }

    [Fact]
    public void A_bonus_paid_before_the_replay_is_not_offered_again_after_it()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        var win = game.ShowWin();
        game.Press("btn_bonus_coin");
        game.RunSeconds(game.Desktop.Settings.Ads.HouseAdSeconds + HouseAdPresenter.RewardedLingerSeconds + 0.5);
        Assert.True(win.BonusPaid);
        int coins = game.Root.coin;
        // A made-up win has no push of its own; the replay needs one.
        game.Root.Replays!.Recorded(game.Runtime, Sample(game), game.Runtime.FindObjectOfType<LevelControl>()!.data!);

        win.WatchReplay();
        game.Host.RunFrames(3);
        game.Runtime.FindObjectOfType<ReplayView>()!.Back();
        game.Host.RunFrames(3);

        var again = game.Root.WinPopup!;
        Assert.True(again.IsTopPopup());
        Assert.True(again.BonusPaid);
        Assert.False(again.bonus!.ActiveSelf);
        Assert.Equal(coins, game.Root.coin);
    }

    [Fact]
    public void The_replays_keys_wait_while_a_popup_covers_it_and_a_step_is_one_fixed_step()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        PushAndDecide(game);
        game.PressKey(ReplayKeys.Watch);
        game.Host.RunFrames(3);
        var view = game.Runtime.FindObjectOfType<ReplayView>()!;
        var time = game.Runtime.Time;

        game.Root.SettingPopup!.Show();
        game.Host.RunFrame();
        game.PressKey(ReplayKeys.Speed(0));
        game.PressKey(ReplayKeys.Pause);
        Assert.Equal(ReplayView.NormalSpeed, view.Speed);
        Assert.False(view.Paused);
        game.Root.SettingPopup.Hide();
        game.Host.RunFrame();

        game.PressKey(ReplayKeys.Speed(0));
        Assert.Equal(0.25f, time.TimeScale);
        game.PressKey(ReplayKeys.Pause);
        Assert.True(view.Paused);
        long steps = time.FixedStepCount;
        game.Host.RunFrames(10);
        Assert.Equal(steps, time.FixedStepCount);

        game.PressKey(ReplayKeys.Step);
        game.Host.RunFrames(10);
        Assert.Equal(steps + 1, time.FixedStepCount);
        Assert.Equal(0f, time.TimeScale);
    }

    [Fact]
    public void A_long_wait_before_the_push_is_skipped_to_quickly_and_the_push_lands_as_recorded()
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        // Twelve seconds looking around before pushing (under the no-touch ad's 15).
        game.RunSeconds(12);
        var level = PushAndDecide(game);
        int score = level.DecidedScore!.Value;

        int stepsPerFrame = game.Runtime.Time.MaxFixedStepsPerFrame;
        int adEvents = game.AdEvents().Count;

        game.PressKey(ReplayKeys.Watch);
        game.Host.RunFrames(3);
        var view = game.Runtime.FindObjectOfType<ReplayView>()!;
        var replay = game.Runtime.FindObjectOfType<LevelControl>()!;
        Assert.True(replay.playback!.PushStep > ReplayView.SkipWaitLongerThan);
        Assert.True(view.Skipping, "a twelve-second wait is played at the normal speed");
        Assert.Equal(ReplayView.SkipScale, game.Runtime.Time.TimeScale);

        // At the normal speed the wait alone is over 700 frames; skipped, the push comes within the lead-in's 90 or so more.
        int frames = 0;
        while (!BodyControl.pushed && frames < 300) { game.Host.RunFrame(); frames++; }
        Assert.True(BodyControl.pushed, $"no push after {frames} frames");
        Assert.False(view.Skipping);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(stepsPerFrame, game.Runtime.Time.MaxFixedStepsPerFrame);

        Assert.True(game.RunUntil(() => replay.FinishStatus != FinishStatus.none, 40), "the replay was never decided");
        Assert.Equal(score, replay.DecidedScore);
        // Over 15 s of game time went by untouched, most of it at 16 times: a player watching a replay is not idle.
        Assert.Equal(adEvents, game.AdEvents().Count);
    }

    private static PushReplay Sample(AdGame game) => new()
    {
        GameVersion = GameVersion.Current,
        Level = 1,
        LevelHash = "",
        Outfit = outfit.stickman,
        Limb = limbType.body,
        AimPoint = game.Body.limbs.Find(l => l.limbType == limbType.body)!.Transform.Position,
        AimNormal = Vector3.UnitZ,
        Gauge = 1f,
        CameraPitch = 30f,
        CameraYaw = 0f,
        Seed = 5,
        PushStep = 30,
        Score = 10_000,
        Result = FinishStatus.win,
    };
}
