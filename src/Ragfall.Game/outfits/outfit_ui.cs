using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// One card of the shop: the outfit's portrait, its price (coins, or videos watched of those
/// needed), the buy button and the in-use mark. Tapping the card previews the outfit, and wears
/// it when owned; the buy button buys it with coins or asks for the next video.
/// </summary>
public sealed class outfit_ui
{
    public const string NotEnoughCoinText = "Not enough coin";
    public const string UnlockedText = "Unlock this outfit";
    public const string NeedVideosText = "Need {0} videos to UNLOCK";

    // Set by the scene builder.
    public ButtonEffectLogic? btn_use;
    public ButtonEffectLogic? btn_buy;

    /// <summary>The in-use mark.</summary>
    public Image? iUsed;

    public Label? txt_price;

    // The card's looks, also set by the scene builder.
    /// <summary>The buy button's face, whose colour says how the outfit is had.</summary>
    public Image? buy_face;
    public Image? price_icon;
    public TargetImage? portrait;
    public Image? frame;
    public Image? lock_icon;
    public Label? txt_owned;

    public OutfitData? data;

    /// <summary>Every card of the shop, for moving the in-use mark.</summary>
    public List<outfit_ui> list_ui = new();

    private Action<outfit>? _onSelected;

    private static UIController Root =>
        UIController.instace ?? throw new InvalidOperationException("an outfit card needs the UI root");

    private OutfitData Data => data ?? throw new InvalidOperationException("the card has no outfit yet");

    /// <summary>Binds the card to a record; <paramref name="onSelected"/> previews an outfit.</summary>
    public void SetData(OutfitData data, Action<outfit> onSelected, List<outfit_ui> list_ui)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        _onSelected = onSelected ?? throw new ArgumentNullException(nameof(onSelected));
        this.list_ui = list_ui ?? throw new ArgumentNullException(nameof(list_ui));
        SetPrice();
        btn_buy?.OnClick.RemoveAllListeners();
        btn_buy?.OnClick.AddListener(Buy);
        btn_use?.OnClick.RemoveAllListeners();
        btn_use?.OnClick.AddListener(Use);
        UpdateData(data, false);
    }

    /// <summary>Refreshes the buy button and the in-use marks of every card.</summary>
    public void UpdateData(OutfitData data, bool setUsing)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!data.owned)
        {
            btn_buy?.SceneObject.SetActive(true);
            ShowState();
            return;
        }
        btn_buy?.SceneObject.SetActive(false);
        int worn = Root.outfit_using;
        for (int i = 0; i < list_ui.Count; i++)
        {
            bool mark = setUsing ? i == (int)data.outfit && (int)data.outfit == worn : i == worn;
            list_ui[i].iUsed?.SceneObject.SetActive(mark);
        }
        foreach (var card in list_ui) card.ShowState();
    }

    // ---- the label ----

    /// <summary>The price label: "FREE 1/4" for a video outfit, "2,5K" for a coin outfit.</summary>
    public static string PriceText(OutfitData data, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.isVideo)
        {
            string count = data.getVideo is null ? "" : data.Videos.ToString(culture);
            return string.Format(culture, "FREE {0}/{1}", count, data.price);
        }
        return ShortPrice(data.price, culture) + "K";
    }

    /// <summary>The coins in the culture's grouping with every "00" taken out: 2500 is "2,5" under comma grouping.</summary>
    public static string ShortPrice(int price, CultureInfo culture) =>
        string.Format(culture, "{0:n0}", price).Replace("00", "", StringComparison.Ordinal);

    private void SetPrice()
    {
        if (txt_price is not null) txt_price.Text = PriceText(Data, CultureInfo.CurrentCulture);
    }

    // ---- buying ----

    private void Buy()
    {
        var d = Data;
        var root = Root;
        if (d.owned) return;
        if (d.isVideo)
        {
            if (d.Videos < d.price) RewardedVideos.Request(root.Runtime, VideoWatched, root.level_unlock, where.video_skin);
            else UnlockByVideos();
            return;
        }
        if (root.coin < d.price)
        {
            root.Runtime.Log.Debug("chua du coin");
            root.NotiPopup?.ShowNoti(NotEnoughCoinText, false);
            return;
        }
        root.coin -= d.price;
        d.setOwned();
        d.owned = true;
        Select();
        root.outfit_using = (int)d.outfit;
        root.Runtime.Log.Debug($"buy {d.outfit}");
        UpdateData(d, true);
        root.PanelMoney?.CountCoin(root.coin);
        root.NotiPopup?.ShowNoti(UnlockedText, true);
    }

    private void VideoWatched()
    {
        // The video may end after the shop's scene has gone; only a live card counts it.
        var root = UIController.instace;
        var d = data;
        if (root is null || d is null || d.owned || btn_buy is null || btn_buy.SceneObject.IsDestroyed) return;
        root.SetVideoCount(d.outfit, root.GetVideoCount(d.outfit) + 1);
        int remaining = d.price - d.Videos;
        if (remaining > 0)
        {
            SetPrice();
            ShowState();
            root.NotiPopup?.ShowNoti(string.Format(CultureInfo.InvariantCulture, NeedVideosText, remaining), true);
            return;
        }
        UnlockByVideos();
    }

    private void UnlockByVideos()
    {
        var d = Data;
        var root = Root;
        d.owned = true;
        root.outfit_using = (int)d.outfit;
        d.setOwned();
        Select();
        root.Runtime.Log.Debug($"buy {d.outfit}");
        SetPrice();
        UpdateData(d, true);
        root.NotiPopup?.ShowNoti(UnlockedText, true);
    }

    // ---- tapping the card ----

    private void Use()
    {
        var d = Data;
        var root = Root;
        Select();
        if (d.owned)
        {
            foreach (var card in list_ui) card.iUsed?.SceneObject.SetActive(card == this);
            btn_buy?.SceneObject.SetActive(false);
            root.outfit_using = (int)d.outfit;
            foreach (var card in list_ui) card.ShowState();
            return;
        }
        if (d.isVideo)
        {
            int remaining = d.price - d.Videos;
            if (remaining > 0) root.NotiPopup?.ShowNoti(string.Format(CultureInfo.InvariantCulture, NeedVideosText, remaining), true);
            return;
        }
        root.NotiPopup?.ShowNoti("Need " + ShortPrice(d.price, CultureInfo.CurrentCulture) + "K coin to UNLOCK", true);
    }

    private void Select()
    {
        var d = Data;
        _onSelected?.Invoke(d.outfit);
        foreach (var card in list_ui) card.frame?.SceneObject.SetActive(card == this);
    }

    // ---- looks ----

    /// <summary>How the card reads at a glance: owned (and worn), to buy now, free with videos, or out of reach.</summary>
    public OutfitCardState State
    {
        get
        {
            var d = Data;
            if (d.owned) return iUsed is { SceneObject.ActiveSelf: true } ? OutfitCardState.Worn : OutfitCardState.Owned;
            if (d.isVideo) return OutfitCardState.Video;
            return Root.coin >= d.price ? OutfitCardState.Affordable : OutfitCardState.Locked;
        }
    }

    /// <summary>Colours the card for its state; the shop calls it again when the coin balance changes.</summary>
    public void ShowState()
    {
        if (data is null) return;
        var state = State;
        if (buy_face is not null)
            buy_face.Color = state switch
            {
                OutfitCardState.Video => Palette.Success,
                OutfitCardState.Affordable => Palette.Primary,
                _ => Palette.Locked,
            };
        if (price_icon is not null) price_icon.Sprite = SpriteCatalog.Get(data.isVideo ? "video" : "coin");
        bool locked = state == OutfitCardState.Locked;
        lock_icon?.SceneObject.SetActive(locked);
        // An outfit out of reach shows in shadow until the player can buy it.
        if (portrait is not null) portrait.Color = locked ? LockedTint : Color.White;
        if (txt_owned is not null)
        {
            txt_owned.SceneObject.SetActive(state is OutfitCardState.Worn or OutfitCardState.Owned);
            txt_owned.Text = state == OutfitCardState.Worn ? "IN USE" : "OWNED";
            txt_owned.Color = state == OutfitCardState.Worn ? Palette.Success : Palette.Muted;
        }
    }

    private static readonly Color LockedTint = new(0.55f, 0.58f, 0.65f, 1f);
}
