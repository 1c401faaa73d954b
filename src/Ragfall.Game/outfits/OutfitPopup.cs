using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The outfit shop: a turning preview of the chosen outfit over a card per outfit, bought with
/// coins or unlocked by rewarded videos, and 200 coins for a video. The banner shows while the shop
/// is open. Closing it after wearing another outfit reloads the level so the doll wears it.
/// </summary>
public sealed class OutfitPopup : Popup
{
    public const int CoinVideoReward = 200;
    public const string CoinVideoText = "+200 coin";

    /// <summary>The catalogue, built the first time the shop opens in a scene.</summary>
    public List<OutfitData> OutfitDatas = new();

    /// <summary>The cards; card i shows outfit i.</summary>
    public List<outfit_ui> outfit_uis = new();

    /// <summary>The coin-video button, where the coin burst starts.</summary>
    public Transform? btn_add_coin;

    /// <summary>The preview figures, one slot per outfit, built as they are first shown.</summary>
    public IReadOnlyList<SceneObject?> characters => stage?.figures ?? [];

    /// <summary>The outfit worn when the shop first opened in this scene; -1 before.</summary>
    public int outfit_using = -1;

    /// <summary>The large preview.</summary>
    public PreviewStage? stage;

    /// <summary>Takes the cards' portraits the first time the shop opens.</summary>
    public PortraitStudio? studio;

    /// <summary>The previewed outfit's name, under the stage.</summary>
    public Label? txt_name;

    /// <summary>The outfit on the preview stage.</summary>
    public outfit Previewed { get; private set; }

    private bool _bound;

    private static UIController Root =>
        UIController.instace ?? throw new InvalidOperationException("the outfit shop needs the UI root");

    protected override void OnEnable()
    {
        var root = Root;
        AdsAdapter.Instance?.ShowBanner();
        stage?.SceneObject.SetActive(true);
        Preview((outfit)root.outfit_using);

        if (!_bound)
        {
            _bound = true;
            outfit_using = root.outfit_using;
            OutfitDatas = OutfitCatalogue.Build(root);
            for (int i = 0; i < outfit_uis.Count && i < OutfitDatas.Count; i++) outfit_uis[i].SetData(OutfitDatas[i], Preview, outfit_uis);
        }
        // The balance may have changed since the shop was last open.
        foreach (var card in outfit_uis)
        {
            card.ShowState();
            card.frame?.SceneObject.SetActive(card.data?.outfit == Previewed);
        }
        studio?.TakeMissing();
    }

    protected override void OnDisable()
    {
        stage?.SceneObject.SetActive(false);
        var root = UIController.instace;
        if (root is null || !_bound) return;
        if (root.outfit_using != outfit_using)
        {
            Runtime.Scenes.Load(0);
            return;
        }
        if (!BodyControl.pushed) AdsAdapter.Instance?.HideBanner();
    }

    /// <summary>Shows an outfit on the preview stage without wearing it.</summary>
    public void Preview(outfit o)
    {
        Previewed = o;
        stage?.Show(o);
        if (txt_name is not null) txt_name.Text = DisplayName(o);
        foreach (var card in outfit_uis) card.frame?.SceneObject.SetActive(card.data?.outfit == o);
    }

    /// <summary>200 coins for a rewarded video.</summary>
    public void ShowAdsCoin()
    {
        var root = Root;
        RewardedVideos.Request(Runtime, PayCoinVideo, root.level_unlock, where.add_coin_skin);
    }

    private void PayCoinVideo()
    {
        // The video may end after the shop's scene has gone.
        var root = UIController.instace;
        if (root is null || IsDestroyed) return;
        root.coin += CoinVideoReward;
        root.PanelMoney?.CountCoin(root.coin);
        if (btn_add_coin is not null) root.PanelMoney?.Effect(btn_add_coin.Position);
        root.NotiPopup?.ShowNoti(CoinVideoText, true);
        foreach (var card in outfit_uis) card.ShowState();
    }

    /// <summary>The outfit's name as the shop shows it.</summary>
    public static string DisplayName(outfit o) => o switch
    {
        outfit.rubber_sea => "SEA RUBBER",
        outfit.rubber_duck => "RUBBER DUCK",
        outfit.box_guy1 => "BOX GUY",
        outfit.box_guy2 => "BOX GUY II",
        outfit.box_guy3 => "BOX GUY III",
        _ => o.ToString().ToUpperInvariant(),
    };
}
