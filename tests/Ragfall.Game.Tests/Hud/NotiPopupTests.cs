/*
 * Checks the short notice that rises, holds and hides itself, along with its text and colour. Both
 * tests reach the popup through the static UIController.instace, which is there once the game has
 * started, and the shared collection keeps such tests from running in parallel.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class NotiPopupTests
{
    [Theory]
    [InlineData(1f)]
    // Notices keep real time, so they rise and go even while the game's clock stands still.
    [InlineData(0f)]
    public void A_second_notice_restarts_the_rise_and_stays_its_full_time(float timeScale)
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        game.Runtime.Time.TimeScale = timeScale;
        var noti = UIController.instace!.NotiPopup!;
        var main = noti.main!;

        noti.ShowNoti("+200 coin", true);
        game.RunSeconds(1.0);
        Assert.True(main.AnchoredPosition.Y > 80f, $"risen to {main.AnchoredPosition.Y}");

        noti.ShowNoti("Thank you!", true);
        // Showing again puts the text back at the bottom at once, before a frame runs.
        Assert.Equal(0f, main.LocalPosition.Y);
        game.RunSeconds(0.6);
        Assert.True(main.AnchoredPosition.Y is > 10f and < 100f, $"rising again at {main.AnchoredPosition.Y}");
        // 1.4 s into the second notice and 2.4 s after the first: had the first one's hiding still
        // been pending, the popup would be gone.
        game.RunSeconds(0.8);
        Assert.True(noti.SceneObject.ActiveSelf);
        Assert.Equal("Thank you!", noti.txtNoti!.Text);
        Assert.Equal(100f, main.AnchoredPosition.Y, 0.01f);

        // At 1.55 s the second notice's own time is over.
        game.RunSeconds(0.15);
        Assert.False(noti.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_text_takes_the_colour_of_its_outcome(bool success)
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        var noti = UIController.instace!.NotiPopup!;

        if (success) noti.ShowNoti("+100 coin", true);
        else noti.ShowAdsNotAvailable();

        Assert.True(noti.SceneObject.ActiveSelf);
        Assert.Equal(success ? "+100 coin" : "Load failed! Please try again", noti.txtNoti!.Text);
        Assert.Equal(Color.FromHex(success ? "#2EC27E" : "#FF5A5F"), noti.txtNoti.Color);
    }
}
