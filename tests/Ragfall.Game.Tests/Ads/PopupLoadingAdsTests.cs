/*
 * Checks the loading overlay's two endings: its own, after ten seconds of game time, and the early
 * one through End. Scene builds the overlay alone on a canvas, and the tests step the clock and
 * read the bar's fill and whether the object is active.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Ads;

[Collection(UIRootCollection.Name)]
public class PopupLoadingAdsTests
{
    /// <summary>
    /// The builder callback assigns overlay while ServiceScene is being constructed, so it is set
    /// by the return. The caller has to dispose the scene.
    /// </summary>
    private static (ServiceScene Scene, PopupLoadingAds Overlay) Scene()
    {
        PopupLoadingAds? overlay = null;
        var scene = new ServiceScene((_, runtime) => overlay = LoadingOverlay.Build(OverlayCanvas.Create(runtime, "AdCanvas", null, OverlayLayers.Banner).Transform));
        return (scene, overlay!);
    }

    [Fact]
    public void End_on_a_hidden_overlay_does_nothing()
    {
        var (scene, overlay) = Scene();
        using var _ = scene;
        float fill = overlay.process!.FillAmount;

        overlay.End();
        scene.RunSeconds(0.5);

        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Equal(fill, overlay.process.FillAmount);
    }

    [Fact]
    public void Left_alone_the_bar_fills_over_ten_seconds_of_game_time_then_the_overlay_hides_and_a_pause_holds_it()
    {
        var (scene, overlay) = Scene();
        using var _ = scene;
        overlay.Show();
        Assert.True(OverlayScreen.AnyOpen(scene.Runtime));
        scene.Host.RunSeconds(5, 0.25);
        float half = overlay.process!.FillAmount;
        // The range is wide because halfway in time need not be exactly half a bar.
        Assert.InRange(half, 0.3f, 0.9f);

        scene.Runtime.Time.TimeScale = 0f;
        // Twenty seconds is twice the whole fill, so a bar on real time would have finished.
        scene.RunSeconds(20);
        Assert.Equal(half, overlay.process.FillAmount);
        Assert.True(overlay.SceneObject.ActiveSelf);

        scene.Runtime.Time.TimeScale = 1f;
        // Brings game time to 9.75 s, just short of the end; the next half second passes ten.
        scene.Host.RunSeconds(4.75, 0.25);
        Assert.True(overlay.SceneObject.ActiveSelf);
        scene.Host.RunSeconds(0.5, 0.25);
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Equal(1f, overlay.process.FillAmount);
    }

    [Fact]
    public void End_during_the_fill_hides_the_overlay_on_the_next_frame_with_the_bar_full_and_the_ten_second_end_never_comes()
    {
        var (scene, overlay) = Scene();
        using var _ = scene;
        overlay.Show();
        scene.Host.RunSeconds(2, 0.25);

        overlay.End();
        scene.Host.RunFrame(0.25);
        scene.Host.RunFrame(0.25);

        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Equal(1f, overlay.process!.FillAmount);

        // Shown again, it stays until its own fill ends: the first fill's end was killed with it.
        overlay.process.FillAmount = 0f;
        overlay.Show();
        // The clock is now 11 s past the first Show, beyond that fill's ten-second end, but only
        // 8.5 s into the second fill.
        scene.Host.RunSeconds(8.5, 0.25);
        Assert.True(overlay.SceneObject.ActiveSelf);
    }
}
