/*
 * Checks the lose popup inside a running test scene: the score and target it prints, which keys
 * act on it, and how a retry reloads the level. Each test notes the scene load count before acting
 * and compares it afterwards, so loads from starting the fixture do not count. The level choice
 * lives in static state on UIController, and the shared xUnit collection keeps test classes that
 * use it from running in parallel.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Screens;

[Collection(UIRootCollection.Name)]
public sealed class LosePopupTests
{
    [Fact]
    public void Retry_reloads_the_same_level_once_with_one_interstitial()
    {
        using var f = new ScreenFixture(prepare: s => s.SetInt("level_unlock", 6));
        UIController.level_select = 2;
        f.Level(5000, 3120);
        f.Lose.Show();
        Assert.Equal("3,120", f.Lose.txt_score!.Text);
        Assert.Equal("OF 5,000", f.Lose.txt_target!.Text);
        int loads = f.Game.Runtime.Scenes.LoadCount;

        f.Game.Press("btn_retry");
        f.Lose.Retry();   // a second press while the reload waits

        // The interstitial carries the unlocked level, 6, and not the level being retried, 2.
        Assert.Equal(new[] { (6, where.retry) }, f.Ads.Interstitials);
        f.Game.RunSeconds(0.5);
        Assert.Equal(loads + 1, f.Game.Runtime.Scenes.LoadCount);
        Assert.Equal(2, UIController.level_select);
    }

    [Fact]
    public void Retry_waits_on_real_time_so_it_works_while_the_game_is_paused()
    {
        using var f = new ScreenFixture();
        f.Game.Runtime.Time.TimeScale = 0f;
        f.Lose.Show();
        int loads = f.Game.Runtime.Scenes.LoadCount;
        f.Lose.Retry();
        // One frame is shorter than the retry delay, so nothing has loaded yet; 0.2 real seconds
        // later it has, although scaled time stands still.
        f.Game.Host.RunFrame();
        Assert.Equal(loads, f.Game.Runtime.Scenes.LoadCount);
        f.Game.RunSeconds(0.2);
        Assert.Equal(loads + 1, f.Game.Runtime.Scenes.LoadCount);
    }

    [Theory]
    [InlineData(Key.R, true)]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Escape, false)]
    public void Keys_on_the_lose_screen(Key key, bool retries)
    {
        using var f = new ScreenFixture();
        f.Lose.Show();
        f.Game.Host.RunFrame();
        int loads = f.Game.Runtime.Scenes.LoadCount;

        f.Game.Host.Input.HoldKey(key);
        f.Game.Host.RunFrame();
        f.Game.Host.Input.ReleaseKey(key);
        f.Game.RunSeconds(0.5);

        Assert.Equal(retries ? loads + 1 : loads, f.Game.Runtime.Scenes.LoadCount);
        if (!retries) Assert.True(f.Lose.SceneObject.ActiveSelf);
    }
}
