using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Offers one outfit the player does not own yet, for 15 stars or for one rewarded video. The
/// outfit is picked by a fixed priority, then at random among the rest; it is drawn again at
/// every opening. An unlock over the win screen leaves the player there; anywhere else it
/// reloads the level so the doll wears the new outfit at once.
/// </summary>
public sealed class NewOutfitPopup : Popup
{
    public const int starNeedToUnlock = StarRules.OutfitPrice;
    public const string NeedStarsText = "Need {0} stars to unlock. Play games to collect stars";

    /// <summary>Offered first, in this order, one at a time.</summary>
    public static readonly IReadOnlyList<outfit> Priority =
        [outfit.fizzo, outfit.freddy, outfit.box_guy1, outfit.box_guy2, outfit.box_guy3, outfit.car, outfit.rubber_sea];

    /// <summary>Offered at random once every outfit of <see cref="Priority"/> is owned.</summary>
    public static readonly IReadOnlyList<outfit> Others =
        [outfit.duck, outfit.dove, outfit.llama, outfit.woman, outfit.robot, outfit.rubber_duck];

    /// <summary>The preview figures, one slot per outfit, built as they are first shown.</summary>
    public IReadOnlyList<SceneObject?> characters => stage?.figures ?? [];

    /// <summary>The video unlock.</summary>
    public ButtonEffectLogic? btnBuy;

    /// <summary>The star unlock.</summary>
    public ButtonEffectLogic? btnStarBuy;

    /// <summary>The balance against the price: "17/15".</summary>
    public Label? txtStarPrice;

    public PreviewStage? stage;
    public Label? txt_name;

    /// <summary>The outfit on offer at this opening; null while closed or when there was none.</summary>
    public outfit? Offered { get; private set; }

    private static UIController Root =>
        UIController.instace ?? throw new InvalidOperationException("the outfit offer needs the UI root");

    /// <summary>The outfits an opening may offer, each once; empty when there is nothing left to offer.</summary>
    public static List<outfit> Candidates(UIController root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var o in Priority)
            if (!root.IsOwned(o)) return [o];
        var list = new List<outfit>(Others.Count);
        foreach (var o in Others)
            if (!root.IsOwned(o)) list.Add(o);
        return list;
    }

    protected override void OnEnable()
    {
        var root = Root;
        Offered = null;
        if (txtStarPrice is not null)
            txtStarPrice.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", root.star, starNeedToUnlock);
        btnBuy?.OnClick.RemoveAllListeners();
        btnStarBuy?.OnClick.RemoveAllListeners();

        var candidates = Candidates(root);
        if (candidates.Count == 0)
        {
            Runtime.Log.Info("outfit offer: every outfit is owned; nothing to offer");
            Hide();
            return;
        }
        var chosen = candidates[Runtime.Random.Range(0, candidates.Count)];
        Offered = chosen;
        stage?.SceneObject.SetActive(true);
        stage?.Show(chosen);
        if (txt_name is not null) txt_name.Text = OutfitPopup.DisplayName(chosen);

        btnBuy?.OnClick.AddListener(() => RewardedVideos.Request(Runtime, () => UnlockByVideo(chosen), Root.level_unlock, where.buy_skin));
        btnStarBuy?.OnClick.AddListener(() => UnlockByStars(chosen));
    }

    protected override void OnDisable()
    {
        stage?.SceneObject.SetActive(false);
        Offered = null;
    }

    private void UnlockByVideo(outfit chosen)
    {
        // The video may end after the popup closed or its scene went.
        var root = UIController.instace;
        if (root is null || IsDestroyed || !IsActiveAndEnabled || Offered != chosen) return;
        root.outfit_using = (int)chosen;
        root.SetOwned(chosen, true);
        Done(root);
    }

    private void UnlockByStars(outfit chosen)
    {
        var root = Root;
        int balance = root.star;
        if (balance < starNeedToUnlock)
        {
            root.NotiPopup?.ShowNoti(string.Format(CultureInfo.InvariantCulture, NeedStarsText, starNeedToUnlock - balance), false);
            return;
        }
        root.star = balance - starNeedToUnlock;
        root.PanelStar?.CountCoin(root.star);
        root.outfit_using = (int)chosen;
        root.SetOwned(chosen, true);
        Done(root);
    }

    private void Done(UIController root)
    {
        root.NotiPopup?.ShowNoti(outfit_ui.UnlockedText, true);
        Hide();
        // Over the win screen the new outfit waits for the next level.
        bool overWin = root.WinPopup is { } win && win.SceneObject.ActiveInHierarchy;
        if (!overWin) Runtime.Scenes.Load(0);
    }
}
