using System.Globalization;
using Ragfall.Engine;
using Ragfall.Game.Tests.Screens;

namespace Ragfall.Game.Tests.Outfits;

/// <summary>The game scene with a recording ads facade, the shop and the star offer at hand, under comma grouping.</summary>
internal sealed class OutfitScene : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public OutfitScene(Action<IKeyValueStore>? prepare = null, bool withAds = true)
    {
        // The coin labels follow the player's culture; these tests read them under comma grouping.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Game = TestGame.Start(prepare: prepare);
        Game.RunFrames(1);
        if (withAds) Ads = RecordingAds.Install(Game.Runtime);
    }

    public TestGame Game { get; }
    public RecordingAds? Ads { get; }
    public UIController Root => UIController.instace!;
    public OutfitPopup Shop => Root.OutfitPopup!;
    public NewOutfitPopup Offer => Root.NewOutfitPopup!;
    public IKeyValueStore Store => Game.Store;
    public string Notice => Root.NotiPopup!.txtNoti!.Text;
    public Color NoticeColor => Root.NotiPopup!.txtNoti!.Color;

    public outfit_ui Card(outfit o) => Shop.outfit_uis[(int)o];

    /// <summary>Opens the shop with the home screen's button, once the home screen has settled, and lets it scale in.</summary>
    public void OpenShop()
    {
        Game.RunSeconds(1);
        Game.Press("btn_outfit");
        if (!Shop.SceneObject.ActiveSelf) throw new InvalidOperationException("the SKINS button did not open the shop");
        Game.RunSeconds(0.3);
    }

    /// <summary>Clicks a button where it shows on screen, as a player would.</summary>
    public void Click(Component button)
    {
        Game.Runtime.Ui.RefreshCanvases();
        Game.Host.ClickScreen(button.SceneObject.RectTransform!.ScreenRect.Center);
    }

    public List<(string Name, string Parameter, string Value)> Events()
    {
        var list = new List<(string, string, string)>();
        foreach (var (name, parameters) in Game.Analytics.Events)
            foreach (var p in parameters)
                list.Add((name, p.Name, p.ValueText));
        return list;
    }

    public void Dispose()
    {
        BodyControl.pushed = false;
        Game.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }
}
