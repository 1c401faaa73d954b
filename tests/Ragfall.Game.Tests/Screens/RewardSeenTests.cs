/*
 * Plays a win through to the next level by either of its onward buttons and checks that the reward
 * is seen before the scene reloads. The test presses the button, then steps one frame at a time,
 * sampling the coin counter, the flying icons and the notice until the load count rises. The
 * samples are judged after the loop, together with the new scene's counter and level choice.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Screens;

[Collection(UIRootCollection.Name)]
public class RewardSeenTests
{
    [Theory]
    [InlineData("btn_continue")] // NO THANKS
    [InlineData("btn_next")]
    public void Going_on_lets_the_coins_land_and_count_and_the_notice_be_read_before_the_next_level(string button)
    {
        using var f = new ScreenFixture(prepare: s => { s.SetInt("level_unlock", 3); s.SetInt("coin", 1500); });
        UIController.level_select = 1;
        f.Win.Show(f.Level(1000, 1500));
        f.Game.RunSeconds(WinPopup.ContinueDelay + WinPopup.ContinueGrowSeconds + 0.2);
        if (button == "btn_next")
        {
            // No bonus on offer: the bonus bar makes way for NEXT.
            f.Win.txt_bonus_coin!.Text = "0";
            f.Win.GetBonus();
        }
        var coins = f.Root.PanelMoney!;
        var notice = f.Root.NotiPopup!;
        // Taken before the press, so the reload shows as a change from this number and ends the
        // loop.
        int loads = f.Game.Runtime.Scenes.LoadCount;

        f.Game.Press(button);
        double pressed = f.Game.Runtime.Time.UnscaledTime;
        var shown = new List<string> { coins.txtCoin!.Text };
        double firstCount = double.NaN, noticeSeconds = 0;
        string lastBefore = "";
        bool iconsInTheAir = false;
        while (f.Game.Runtime.Scenes.LoadCount == loads)
        {
            Assert.True(f.Game.Runtime.Time.UnscaledTime - pressed < WinPopup.AdvanceDelay + WinPopup.MaxRewardWait + 0.1, "the next level never came");
            // The counter and the icons are read before the frame runs, because the frame that
            // reloads takes the old scene away; at the end these hold the old level's last state.
            lastBefore = coins.txtCoin.Text;
            iconsInTheAir = Enumerable.Range(0, coins.Transform.ChildCount).Select(coins.Transform.GetChild)
                .Any(c => c.SceneObject.Name.EndsWith("(fly)", StringComparison.Ordinal) && c.SceneObject.ActiveSelf);
            f.Game.Host.RunFrame();
            if (f.Game.Runtime.Scenes.LoadCount != loads) break;
            if (notice.IsShowing) noticeSeconds += 1 / 60.0;
            // Just the changes are added, so 100 coins landing in two steps of 50 leave three
            // entries.
            if (coins.txtCoin.Text != shown[^1])
            {
                if (double.IsNaN(firstCount)) firstCount = f.Game.Runtime.Time.UnscaledTime - pressed;
                shown.Add(coins.txtCoin.Text);
            }
        }

        // Counted up step by step as the coins arrived, all landed, the notice read: then the next level.
        Assert.Equal(["1,500", "1,550", "1,600"], shown);
        Assert.True(firstCount > PanelMoney.BurstDelaySeconds + PanelMoney.ScatterSeconds, $"the count began {firstCount:0.00} s after the press, before any coin arrived");
        Assert.Equal("1,600", lastBefore);
        Assert.False(iconsInTheAir);
        Assert.True(noticeSeconds >= NotiPopup.ShowSeconds - 0.05, $"the notice showed for {noticeSeconds:0.00} s");
        // The new level's counter starts where the old one ended.
        Assert.Equal("1,600", UIController.instace!.PanelMoney!.txtCoin!.Text);
        Assert.Equal(2, UIController.level_select);
    }
}
