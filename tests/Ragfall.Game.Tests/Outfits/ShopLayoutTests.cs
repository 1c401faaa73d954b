/*
 * Opens the outfit shop in three window shapes with an ad banner showing, then compares screen
 * rectangles to prove that nothing the player needs is covered or cut off. AdGame starts the game,
 * the window is resized before the shop opens, and rectangles are measured only after the banner
 * exists and the canvases are refreshed.
 */
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.Ads;

namespace Ragfall.Game.Tests.Outfits;

/// <summary>The shop shows its banner; every card, price and button stays clear of it and on screen.</summary>
[Collection(UIRootCollection.Name)]
public sealed class ShopLayoutTests
{
    [Theory]
    [InlineData(540, 960)]    // the window as it opens
    [InlineData(960, 540)]    // turned on its side
    [InlineData(1080, 1920)]  // a large window
    public void Every_card_stands_above_the_banner_and_inside_the_window(int width, int height)
    {
        using var game = new AdGame(prepare: AdGame.Answered).Ready();
        game.Runtime.Screen.Resize(width, height);
        // The layout needs time to follow the new size, and the home screen to settle, before its
        // button is pressed.
        game.RunSeconds(1);
        game.Press("btn_outfit");
        var shop = UIController.instace!.OutfitPopup!;
        Assert.True(shop.SceneObject.ActiveSelf, "the SKINS button did not open the shop");
        Assert.True(game.RunUntil(() => game.Ads.Banner is not null, 5), "the shop brought up no banner");
        game.RunSeconds(0.5);
        game.Runtime.Ui.RefreshCanvases();

        var banner = game.Runtime.Find("AdBanner")!.RectTransform!.ScreenRect;
        // Screen Y grows upwards here, so Y plus height is the banner's upper edge.
        float bannerTop = banner.Y + banner.Height;
        var window = new Rect(Vector2.Zero, new Vector2(width, height));
        var panel = shop.main!.SceneObject.RectTransform!.ScreenRect;
        // Half a pixel of slack absorbs rounding in the scaled layout.
        Assert.True(panel.Y >= bannerTop - 0.5f, $"the shop's panel reaches {bannerTop - panel.Y:0} px under the banner");
        foreach (var card in shop.outfit_uis)
        {
            var face = card.btn_use!.SceneObject.RectTransform!.ScreenRect;
            var price = card.btn_buy!.SceneObject.RectTransform!.ScreenRect;
            string name = card.btn_use.Transform.Parent!.SceneObject.Name;
            Assert.True(window.Contains(face.Min) && window.Contains(face.Max), $"{name} at {face} leaves the window");
            Assert.True(price.Y >= bannerTop, $"{name}'s price sits {bannerTop - price.Y:0} px under the banner");
        }
    }
}
