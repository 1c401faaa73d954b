namespace Ragfall.Services;

/// <summary>
/// What the player sees of the ad network, drawn by the game: the banner strip, and one
/// full-window ad at a time. The presenter reports clicks, the end of the countdown and the close
/// on the ad it was given. Called on the main thread.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Shows this banner in place of any banner on screen.</summary>
    void ShowBanner(BannerAd banner);

    void HideBanner();

    /// <summary>Shows the ad over the whole window until the presenter reports it closed.</summary>
    void ShowFullWindow(FullWindowAd ad);
}
