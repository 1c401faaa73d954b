using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The rating popup: the player picks one to five stars; four or more opens the app's store page,
/// fewer is thanked. Either answer is remembered so the popup is not offered again.
/// </summary>
public sealed class RatingPopup : Popup
{
    public const int MaxStars = 5;

    /// <summary>The rating at which the store page opens instead of the thank-you notice.</summary>
    public const int StoreRating = 4;

    public const string ThanksText = "Thank you!";

    private readonly StorePage _storePage;
    private readonly string _storePageUrl;

    public RatingPopup(StorePage storePage, string storePageUrl)
    {
        _storePage = storePage ?? throw new ArgumentNullException(nameof(storePage));
        _storePageUrl = storePageUrl ?? "";
    }

    /// <summary>The lit star of each rating in order; set by the scene builder.</summary>
    public SceneObject[] stars { get; set; } = [];

    /// <summary>The chosen rating; 0 until a star is chosen.</summary>
    public int count { get; private set; }

    public void SelectStar(int count)
    {
        if (count is < 0 or > MaxStars) throw new ArgumentOutOfRangeException(nameof(count), count, "a rating is 0 to 5 stars");
        this.count = count;
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star is null) continue;
            bool lit = i < count;
            if (lit && !star.ActiveSelf) Pop(star.Transform);
            star.SetActive(lit);
        }
    }

    public void RateUs()
    {
        var root = UIController.instace ?? throw new InvalidOperationException("the rating popup needs the UI root");
        if (count < StoreRating) root.NotiPopup?.ShowNoti(ThanksText, true);
        else if (StorePage.NoticeFor(_storePage.Open(_storePageUrl, Runtime.Log)) is { } notice) root.NotiPopup?.ShowNoti(notice, false);
        root.rate_use = true;
        Hide();
    }

    // A star that lights up pops from small, on real time so it also pops over a stopped game.
    private void Pop(Transform star)
    {
        Runtime.Tweens.Kill(star);
        star.LocalScale = new System.Numerics.Vector3(0.6f);
        star.DoScale(1f, 0.25f).SetEase(Ease.OutBack).SetRealTime();
    }
}
