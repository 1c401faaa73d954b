/*
 * Checks the rating popup: choosing stars, submitting, closing with Esc and failing to open the
 * store page. Submitting stores rate_use and hides the popup whatever the rating; 4 or more opens
 * the store page, and less shows a thank-you notice. The last test builds its own host, so that it
 * can vary the store address and the opener, and must therefore reset the game's statics itself.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class RatingPopupTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Submitting_thanks_low_ratings_opens_the_store_for_high_ones_and_remembers_the_answer(int rating, bool opensStore)
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        var root = UIController.instace!;
        var popup = root.RatingPopup!;
        popup.Show();
        game.RunSeconds(0.5);

        // Rating 0 stands for submitting without choosing a star, so nothing is pressed and count
        // stays 0.
        if (rating > 0) game.Press("star_" + rating);
        Assert.Equal(rating, popup.count);
        game.Press("btn_submit");
        game.RunSeconds(0.5);

        Assert.Equal(1, game.Store.GetInt("rate_use", 0));
        Assert.False(popup.SceneObject.ActiveSelf);
        var opened = ((RecordingUrlOpener)game.Services.StorePage.Opener).Opened;
        var notice = root.NotiPopup!;
        if (opensStore)
        {
            // Comparing the whole list also proves that the page was opened just once.
            Assert.Equal([new Uri("https://ragfall.example/store")], opened);
            Assert.False(notice.SceneObject.ActiveSelf);
        }
        else
        {
            Assert.Empty(opened);
            Assert.True(notice.SceneObject.ActiveSelf);
            Assert.Equal("Thank you!", notice.txtNoti!.Text);
            Assert.Equal(notice.successColor, notice.txtNoti.Color);
        }
    }

    [Fact]
    public void Choosing_a_star_lights_it_and_those_before_and_puts_out_the_rest()
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        var popup = UIController.instace!.RatingPopup!;
        popup.Show();
        game.RunSeconds(0.5);

        game.Press("star_4");
        Assert.Equal([true, true, true, true, false], popup.stars.Select(s => s.ActiveSelf));
        // Choosing a lower star must put out stars 3 and 4, not only light new ones.
        game.Press("star_2");
        Assert.Equal([true, true, false, false, false], popup.stars.Select(s => s.ActiveSelf));
        Assert.Equal(2, popup.count);
    }

    [Fact]
    public void Esc_closes_only_the_popup_on_top_with_one_click()
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        var root = UIController.instace!;
        var settings = root.SettingPopup!;
        var rating = root.RatingPopup!;
        // The order matters: rating is shown last, so it is on top and takes the first Esc.
        settings.Show();
        rating.Show();
        game.RunSeconds(0.5);
        var device = (NullAudioDevice)game.Runtime.Audio;

        // The key is released for a frame so that the next call counts as a new press and not as
        // one long hold.
        void Esc()
        {
            game.Host.Input.HoldKey(Key.Escape);
            game.RunFrames(1);
            game.Host.Input.ReleaseKey(Key.Escape);
            game.RunFrames(1);
        }

        // Counted after both popups are open, so only clicks from closing are compared.
        int clicks = device.CountPlayed("click");
        Esc();
        Assert.False(rating.SceneObject.ActiveSelf);
        Assert.True(settings.SceneObject.ActiveSelf);
        Assert.Equal(clicks + 1, device.CountPlayed("click"));
        Assert.Equal(0, game.Store.GetInt("rate_use", 0));   // closing is not an answer

        Esc();
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.Equal(clicks + 2, device.CountPlayed("click"));
    }

    /// <summary>
    /// The first row differs from the working address only in its scheme, so plain http alone is
    /// enough for refusal. A refused address is a warning and a failing browser an error, both with
    /// a notice; a missing address is only logged as information, and the player sees nothing.
    /// </summary>
    [Theory]
    [InlineData("http://ragfall.example/store", false, "refused", LogLevel.Warning, true)]
    [InlineData("file:///etc/passwd", false, "refused", LogLevel.Warning, true)]
    [InlineData("https://ragfall.example/store", true, "could not open", LogLevel.Error, true)]
    [InlineData("", false, "no address is configured", LogLevel.Info, false)]
    public void A_store_page_that_does_not_open_is_logged_the_player_told_when_it_failed_and_the_answer_still_counts(
        string address, bool browserFails, string logged, LogLevel level, bool noticed)
    {
        var services = new GameServices
        {
            Analytics = new Ragfall.Services.RecordingAnalytics(),
            StorePageUrl = address,
            StorePage = new StorePage(browserFails ? new FailingOpener() : new RecordingUrlOpener()),
        };
        // Clears what earlier tests left in the statics before the host is built; the finally
        // block does the same for later tests, even when an assertion fails.
        GameStatics.Reset();
        using var host = new HeadlessHost(new GameSceneBuilder(services)).Start();
        try
        {
            host.RunFrames(1);
            var root = UIController.instace!;
            var popup = root.RatingPopup!;
            popup.Show();
            popup.SelectStar(5);
            popup.RateUs();
            host.RunFrames(1);

            // Only the recording opener has a list to check; in the browser failure case the
            // opener throws instead.
            if (services.StorePage.Opener is RecordingUrlOpener opener) Assert.Empty(opener.Opened);
            Assert.True(host.LogSink.Contains(logged, level));
            // The answer is stored even though no page opened.
            Assert.Equal(1, host.Runtime.Store.GetInt("rate_use", 0));
            Assert.False(popup.SceneObject.ActiveSelf);
            var notice = root.NotiPopup!;
            Assert.Equal(noticed, notice.SceneObject.ActiveSelf);
            if (noticed) Assert.Equal((StorePage.NotOpenedText, Palette.Failure), (notice.txtNoti!.Text, notice.txtNoti.Color));
        }
        finally { GameStatics.Reset(); }
    }

    private sealed class FailingOpener : IUrlOpener
    {
        /// <summary>
        /// The exception must be caught on the way to the popup: the test expects a logged error
        /// and a notice, not a crash.
        /// </summary>
        public void Open(Uri address) => throw new InvalidOperationException("no program to open web pages");
    }
}
