using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Builds the outfit shop and the star offer, and the preview studio their pictures come from: a
/// corner of the world on a layer of its own that the level's camera never sees, with a stage per
/// screen (a turntable filmed live) and a portrait corner that photographs each card's outfit once.
/// </summary>
public static class OutfitScreens
{
    /// <summary>
    /// The layer defined on the runtime, the film cameras and the layer fields of the stages and
    /// the portrait studio must all agree on this number. They all read it from here, so change it
    /// only here, to a number no other layer uses.
    /// </summary>
    public const int PreviewLayer = 9;
    public const string PreviewLayerName = "preview";

    /// <summary>The stages' pictures: about the size their views reach on a full-HD portrait window.</summary>
    public const int ShopStagePixels = 320, OfferStagePixels = 512;
    /// <summary>
    /// Side of a card's square picture, drawn at 164 canvas units. One target is allocated per
    /// outfit, so raising this costs memory for each of them.
    /// </summary>
    public const int PortraitPixels = 200;

    public const int Columns = 3;
    public static readonly Vector2 CardSize = new(316, 208);
    private const float CardPitchX = 336, CardPitchY = 220;
    private const float GridTop = -452;

    // The shop stands between the counters at the top and the banner strip the shop shows at the bottom.
    private static readonly Vector2 ShopSize = new(1040, 1572);
    private const float ShopOffsetY = -12;
    private const float StageHeight = 272;

    // The stages stand far apart so no camera sees another's figure.
    private static readonly Vector3 ShopStageAt = Vector3.Zero;
    /// <summary>
    /// Forty units is twice the far clip of 20 set in Film, so a neighbouring spot is out of range
    /// whichever way a camera faces. Keep that margin when moving a spot or raising the clip.
    /// </summary>
    private static readonly Vector3 OfferStageAt = new(-40, 0, 0);
    private static readonly Vector3 PortraitsAt = new(40, 0, 0);

    public static void Build(Runtime runtime, Transform canvas, UIController root)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(root);
        runtime.Layers.Define(PreviewLayer, PreviewLayerName);
        runtime.Rendering.KeepApart(PreviewLayer);

        var studio = new SceneObject(runtime, "Preview studio") { Layer = PreviewLayer };
        var light = new SceneObject(runtime, "preview light", studio.Transform);
        light.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.45f, -0.7f, -0.75f));
        var lamp = light.AddComponent<Light>();
        lamp.Shadows = false;
        lamp.Intensity = 0.75f;
        lamp.AmbientIntensity = 0.55f;

        root.OutfitPopup = BuildShop(canvas, Stage(studio.Transform, "shop stage", ShopStageAt, ShopStagePixels), Portraits(studio.Transform));
        root.NewOutfitPopup = BuildOffer(canvas, Stage(studio.Transform, "offer stage", OfferStageAt, OfferStagePixels));
    }

    // ---- the studio ----

    private static PreviewStage Stage(Transform studio, string name, Vector3 at, int pixels)
    {
        var obj = new SceneObject(studio.SceneObject.Runtime, name, studio);
        obj.SetActive(false);
        obj.Transform.LocalPosition = at;
        var turntable = new SceneObject(obj.Runtime, "turntable", obj.Transform).Transform;
        Pedestal(turntable, 0.62f);
        var stage = obj.AddComponent<PreviewStage>();
        stage.turntable = turntable;
        stage.layer = PreviewLayer;
        stage.target = new RenderTarget(pixels, pixels);
        Film(obj.Transform, stage.target);
        return stage;
    }

    private static PortraitStudio Portraits(Transform studio)
    {
        var obj = new SceneObject(studio.SceneObject.Runtime, "portraits", studio);
        obj.Transform.LocalPosition = PortraitsAt;
        Pedestal(obj.Transform, 0.5f);
        var portraits = obj.AddComponent<PortraitStudio>();
        portraits.layer = PreviewLayer;
        // The list follows outfit order, because BuildShop gives portraits[i] to card i.
        for (int i = 0; i < OutfitKeys.Count; i++) portraits.portraits.Add(new RenderTarget(PortraitPixels, PortraitPixels));
        // Closer than the stage: a card is small.
        portraits.camera = Film(obj.Transform, portraits.portraits[0], distance: 3.7f);
        // A single camera serves the whole list, so it has to be pointed at a picture's target
        // before that picture is taken. It stays disabled so that it does not film continuously.
        // It starts on portraits[0], which needs at least one outfit to exist.
        portraits.camera.Enabled = false;
        return portraits;
    }

    /// <summary>A disc for the figure to stand on, so it reads as a little stage.</summary>
    private static void Pedestal(Transform under, float radius)
    {
        // The disc is 0.1 thick and centred at -0.05, which puts its upper face at height 0, level
        // with a figure's feet.
        var disc = MeshParts.Part(under, "pedestal", Mesh.Cylinder(radius, 0.1f), Color.White, new Vector3(0, -0.05f, 0));
        disc.CastShadows = false;
    }

    /// <summary>A camera framing a standing figure, from its feet to over its ears, into a picture with a see-through sky.</summary>
    private static Camera Film(Transform spot, RenderTarget target, float distance = 4.3f)
    {
        var obj = new SceneObject(spot.SceneObject.Runtime, "camera", spot);
        obj.Transform.LocalPosition = new Vector3(0, 1.45f, distance);
        // Aiming at 0.98, about the middle of a figure, from 1.45 up gives a slight downward look.
        // With a 30 degree view the picture covers about 2.3 units of height at the default
        // distance and about 2.0 at the portraits' 3.7, so a taller figure needs more distance.
        obj.Transform.LookAt(spot.TransformPoint(new Vector3(0, 0.98f, 0)));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.FarClip = 20f;
        camera.SkyTop = Color.Clear;
        camera.SkyHorizon = Color.Clear;
        camera.RenderLayer = PreviewLayer;
        camera.TargetTexture = target;
        return camera;
    }

    // ---- the shop ----

    private static OutfitPopup BuildShop(Transform canvas, PreviewStage stage, PortraitStudio studio)
    {
        // Under the counters, so the coins spent and earned count there over the shop.
        var parts = Widgets.PopupScreen(canvas, "OutfitPopup", ScreenLayers.Results, ShopSize, new Vector2(0, ShopOffsetY));
        var panel = parts.Panel.Transform;
        var shop = parts.Screen.AddComponent<OutfitPopup>();
        shop.main = panel;
        shop.dim = parts.Dim;
        shop.stage = stage;
        shop.studio = studio;

        Widgets.Label(panel, "title", "OUTFITS", Place.Top(0, -76), new Vector2(520, 100), TextStyle.Plain(64).Fitted(40));
        Widgets.CloseButton<ButtonEffectLogic>(panel, "btn_close_outfit", Place.TopRight(-74, -76)).OnClick.AddListener(shop.Hide);

        // The coin video: a video icon, "+200" and a coin, on a green face.
        var coins = Widgets.Button<ButtonEffectLogic>(panel, "btn_add_coin", Place.TopLeft(164, -76), new Vector2(264, 108), Palette.Success);
        Widgets.Icon(coins.Transform, "icon_video", "video", Place.Centre(-84, 5), new Vector2(64, 46));
        Widgets.Label(coins.Transform, "txt_add_coin", "+" + OutfitPopup.CoinVideoReward, Place.Centre(14, 5), new Vector2(130, 80), TextStyle.Bold(46, 4).Outlined(4, Palette.SuccessDeep));
        Widgets.Icon(coins.Transform, "icon_coin", "coin", Place.Centre(96, 5), new Vector2(56, 56));
        coins.OnClick.AddListener(shop.ShowAdsCoin);
        shop.btn_add_coin = coins.Transform;

        // The stage: a pale sky card with the turning figure and its name.
        var box = Widgets.Picture(panel, "stage", "card", Place.Top(0, -152 - StageHeight / 2), new Vector2(980, StageHeight), Palette.SkyHorizon, ImageType.Sliced);
        box.RaycastTarget = false;
        Widgets.View(box.Transform, "stage_view", stage.target!, Place.Centre(0, 6), new Vector2(StageHeight - 4, StageHeight - 4));
        shop.txt_name = Widgets.Label(box.Transform, "txt_outfit_name", "", Place.Bottom(0, 34), new Vector2(600, 60), TextStyle.Bold(44, 5).Fitted(28));

        for (int i = 0; i < OutfitKeys.Count; i++) shop.outfit_uis.Add(Card(panel, i, studio.portraits[i]));
        return shop;
    }

    /// <summary>Where card <paramref name="index"/> sits: three to a row, a short last row centred.</summary>
    public static Vector2 CardPosition(int index, int count = OutfitKeys.Count)
    {
        // Expects index from 0 to count - 1. Integer division gives the row and the remainder the
        // column, so index 7 is row 2, column 1.
        int row = index / Columns, col = index % Columns;
        int inRow = Math.Min(Columns, count - row * Columns);
        // Columns are centred on the number of cards really in the row. A full row gives -336, 0
        // and 336; with 8 cards the last row holds two, at -168 and 168.
        float x = (col - (inRow - 1) / 2f) * CardPitchX;
        return new Vector2(x, GridTop - CardSize.Y / 2 - row * CardPitchY);
    }

    private static outfit_ui Card(Transform panel, int index, RenderTarget portrait)
    {
        var o = (outfit)index;
        var pos = CardPosition(index);
        var card = Widgets.Element(panel, "card_" + o, Place.Top(pos.X, pos.Y), CardSize);
        var ui = new outfit_ui();

        // The frame of the outfit on the stage, behind the face.
        ui.frame = Widgets.Picture(card.Transform, "frame", "card", Place.Centre(), CardSize + new Vector2(16, 16), Palette.Secondary, ImageType.Sliced);
        ui.frame.RaycastTarget = false;
        ui.frame.SceneObject.SetActive(false);

        var face = Widgets.Button<ButtonEffectLogic>(card.Transform, "btn_use", Place.Centre(), CardSize, Palette.Track, sprite: "card");
        ui.btn_use = face;
        ui.portrait = Widgets.View(face.Transform, "portrait", portrait, Place.Top(0, -78), new Vector2(156, 156));
        ui.lock_icon = Widgets.Icon(face.Transform, "lock", "lock", Place.TopLeft(34, -36), new Vector2(38, 44), Palette.Locked);
        ui.lock_icon.SceneObject.SetActive(false);

        var buy = Widgets.Button<ButtonEffectLogic>(face.Transform, "btn_buy", Place.Bottom(0, 34), new Vector2(276, 58), Palette.Primary);
        ui.btn_buy = buy;
        ui.buy_face = buy.SceneObject.GetComponent<Image>();
        ui.price_icon = Widgets.Icon(buy.Transform, "icon", "coin", Place.Left(40, 4), new Vector2(44, 44));
        ui.txt_price = Widgets.Label(buy.Transform, "txt_price", "", TextStyle.Bold(38, 4).Fitted(22), new Vector2(70, 6), new Vector2(-16, 0));

        ui.txt_owned = Widgets.Label(face.Transform, "txt_owned", "OWNED", Place.Bottom(0, 36), new Vector2(276, 56), new TextStyle(36, Palette.Muted));
        ui.txt_owned.SceneObject.SetActive(false);

        // The in-use mark: a green badge with a check, over the card's corner.
        var mark = Widgets.Picture(card.Transform, "iUsed", "circle", Place.TopRight(-22, -22), new Vector2(72, 72), Palette.Success);
        mark.RaycastTarget = false;
        Widgets.Icon(mark.Transform, "check", "check", Place.Centre(0, 2), new Vector2(40, 34));
        mark.SceneObject.SetActive(false);
        ui.iUsed = mark;
        return ui;
    }

    // ---- the star offer ----

    private static NewOutfitPopup BuildOffer(Transform canvas, PreviewStage stage)
    {
        var parts = Widgets.PopupScreen(canvas, "NewOutfitPopup", ScreenLayers.Popups, new Vector2(900, 1260), new Vector2(0, -20));
        var panel = parts.Panel.Transform;
        var offer = parts.Screen.AddComponent<NewOutfitPopup>();
        offer.main = panel;
        offer.dim = parts.Dim;
        offer.stage = stage;

        Widgets.Label(panel, "title", "NEW OUTFIT!", Place.Top(0, -110), new Vector2(700, 120),
            new TextStyle(88, Palette.Primary) { Outline = 8 }.Shadowed(new Vector2(0, -8)));
        // Only closing is wired here. The two ways to pay are handed to the popup as btnStarBuy
        // and btnBuy.
        Widgets.CloseButton<ButtonEffectLogic>(panel, "btn_close_offer", Place.TopRight(-70, -70)).OnClick.AddListener(offer.Hide);

        var box = Widgets.Picture(panel, "stage", "card", Place.Top(0, -480), new Vector2(780, 520), Palette.SkyHorizon, ImageType.Sliced);
        box.RaycastTarget = false;
        // The offer has a stage of its own, so its figure does not depend on which outfit the shop
        // has on show.
        Widgets.View(box.Transform, "stage_view", stage.target!, Place.Centre(0, 24), new Vector2(460, 460));
        offer.txt_name = Widgets.Label(box.Transform, "txt_outfit_name", "", Place.Bottom(0, 40), new Vector2(600, 64), TextStyle.Bold(48, 5).Fitted(28));

        // The balance against the price, beside a star.
        var price = Widgets.Element(panel, "star_price", Place.Top(0, -810), new Vector2(420, 110));
        Widgets.Icon(price.Transform, "icon_star", "star", Place.Centre(-110, 0), new Vector2(104, 104));
        offer.txtStarPrice = Widgets.Label(price.Transform, "txtStarPrice", "0/15", Place.Centre(50, 0), new Vector2(240, 100), TextStyle.Bold(72, 7));

        // The two buttons are 380 wide at -200 and 200, which leaves 20 between them; widening
        // either means moving both.
        var stars = Widgets.Button<ButtonEffectLogic>(panel, "btnStarBuy", Place.Top(-200, -990), new Vector2(380, 150), Palette.Primary);
        Widgets.Icon(stars.Transform, "icon_star", "star", Place.Centre(-118, 8), new Vector2(76, 76));
        Widgets.Label(stars.Transform, "label", "UNLOCK", Place.Centre(36, 8), new Vector2(230, 90), TextStyle.Bold(52, 5).Outlined(5, Palette.PrimaryDeep).Fitted(30));
        offer.btnStarBuy = stars;

        var video = Widgets.Button<ButtonEffectLogic>(panel, "btnBuy", Place.Top(200, -990), new Vector2(380, 150), Palette.Success);
        Widgets.Icon(video.Transform, "icon_video", "video", Place.Centre(-110, 8), new Vector2(80, 58));
        Widgets.Label(video.Transform, "label", "FREE", Place.Centre(36, 8), new Vector2(230, 90), TextStyle.Bold(52, 5).Outlined(5, Palette.SuccessDeep));
        offer.btnBuy = video;

        Widgets.Label(panel, "hint", "Unlock it with stars, or free for one video", Place.Top(0, -1130), new Vector2(800, 60), new TextStyle(34, Palette.Muted).Fitted(24));
        return offer;
    }
}
