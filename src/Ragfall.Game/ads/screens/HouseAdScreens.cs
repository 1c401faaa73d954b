/*
 * Builds the banner strip and the ad window under one canvas and wires them to a HouseAdPresenter
 * added to that canvas. Build makes the banner, the window and then the presenter, whose methods
 * become the click listeners, and last hands the presenter its HouseAdParts. Strip and window each
 * hold an outfits and a levels version in the same place; the presenter later switches on the one
 * that suits the ad. Captions, seconds and fills set here are starting values that it overwrites.
 * Head and Tnt draw the figures both share.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Builds the house ads' screens on the ads layer's canvas: the banner strip (150 units tall at
/// the bottom) and the full-window ad. They are dressed as ads, not as the game: a dark backdrop,
/// a yellow "Ad" badge, a store-blue call to action and a countdown ring, so no one takes them
/// for one of the game's own screens.
/// </summary>
public static class HouseAdScreens
{
    public const float BannerHeight = 150f;

    /// <summary>The ads' own colours, kept apart from the game's palette on purpose.</summary>
    public static readonly Color Backdrop = Color.FromHex("#14162B");
    public static readonly Color Badge = Color.FromHex("#FFD400");
    public static readonly Color Action = Color.FromHex("#1A73E8");

    private static readonly (string Name, Color Colour)[] Heads =
    [
        ("fizzo", Color.FromHex("#FF8C1A")),
        ("duck", Color.FromHex("#FFD23F")),
        ("robot", Color.FromHex("#9AA5B1")),
        ("freddy", Color.FromHex("#4D96FF")),
        ("llama", Color.FromHex("#F3E6C8")),
    ];

    public static HouseAdPresenter Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var (banner, bannerOutfits, bannerLevels) = BuildBanner(canvas.Transform);
        var window = OverlayCanvas.Screen(canvas.Transform, "AdWindow", OverlayLayers.FullWindowAd, Backdrop);
        var w = window.Transform;

        var badge = Widgets.Pill(w, "ad_badge", Place.TopLeft(40, -44).Flush(), new Vector2(130, 72), Badge);
        Widgets.Label(badge.Transform, "label", "Ad", Place.Centre(0, 3), new Vector2(130, 72), TextStyle.Plain(44));
        Widgets.Label(w, "sponsor", "Sponsored", Place.TopLeft(196, -52).Flush(), new Vector2(400, 56), new TextStyle(36, Color.White.WithAlpha(0.7f)).Aligned(TextAlign.Left));

        // Countdown and close button are both 120 wide, and their offsets of -196 and -40 lie 156
        // apart, which leaves a gap of 36 between them.
        var countdown = Widgets.Element(w, "countdown", Place.TopRight(-196, -36).Flush(), new Vector2(120, 120));
        Widgets.Icon(countdown.Transform, "track", "ring", Place.Centre(), new Vector2(120, 120), Color.White.WithAlpha(0.2f));
        // The presenter empties this ring from 1 to 0 as the ad plays, over the faint full ring of
        // the track. Halfway through a 30-second ad both it and the progress bar stand at 0.5.
        var fill = Widgets.Picture(countdown.Transform, "fill", "ring", Place.Centre(), new Vector2(120, 120), Color.White, ImageType.Filled);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.RaycastTarget = false;
        var seconds = Widgets.Label(countdown.Transform, "seconds", "5", Place.Centre(0, 4), new Vector2(120, 80), TextStyle.Plain(48) with { Color = Color.White });

        var presenter = canvas.AddComponent<HouseAdPresenter>();
        // The ! holds because BuildBanner puts a Button on the strip; without that Button this
        // line would fail on null.
        banner.GetComponent<Button>()!.OnClick.AddListener(presenter.ClickBanner);
        var close = Widgets.Button<Button>(w, "btn_close", Place.TopRight(-40, -36).Flush(), new Vector2(120, 120), Color.White.WithAlpha(0.22f), "circle");
        Widgets.Label(close.Transform, "label", "X", Place.Centre(0, 4), new Vector2(120, 100), TextStyle.Plain(56) with { Color = Color.White });
        close.OnClick.AddListener(presenter.PressClose);

        var welcome = Widgets.Label(w, "welcome", "Thanks for playing Ragfall", Place.Top(0, -240), new Vector2(900, 110), TextStyle.Bold(76, 0)).SceneObject;

        var card = Widgets.Panel(w, Place.Centre(0, -10), new Vector2(920, 1180)).Transform;
        var outfits = OutfitsCreative(card);
        var levels = LevelsCreative(card);
        // One button serves both creatives; the presenter rewrites its caption for each ad to
        // CONTINUE, SEE THE OUTFITS or PLAY NOW, and to THANKS! after a click.
        var action = Widgets.Button<ButtonEffectLogic>(card, "btn_ad_action", Place.Bottom(0, 130), new Vector2(700, 150), Action);
        var actionLabel = Widgets.Caption(action, "PLAY NOW", TextStyle.Plain(50) with { Color = Color.White }, new Vector2(0, 7));
        action.OnClick.AddListener(presenter.PressCallToAction);

        var hint = Widgets.Label(w, "reward_hint", "", Place.Bottom(0, 200), new Vector2(960, 70), (TextStyle.Plain(40) with { Color = Color.White }).Fitted(28));
        var progress = Widgets.Bar(w, "progress", "progress_fill", Place.Bottom(0, 110), new Vector2(900, 22), Color.White.WithAlpha(0.18f), Color.White, 0, FillMethod.Horizontal);

        // Parts must be set before the presenter shows anything, as its getter throws until then.
        // The record is positional and has many arguments of the same type, so a swapped pair,
        // such as outfits and levels, would still compile and show the wrong creative.
        presenter.Parts = new HouseAdParts(banner, bannerOutfits, bannerLevels, window, outfits, levels, welcome,
            actionLabel, countdown, fill, seconds, close.SceneObject, progress, hint);
        return presenter;
    }

    private static (SceneObject Banner, SceneObject Outfits, SceneObject Levels) BuildBanner(Transform canvas)
    {
        var banner = new SceneObject(canvas.SceneObject.Runtime, "AdBanner", canvas, ui: true);
        // Hidden from the start; the presenter's ShowBanner switches the strip on after choosing a
        // creative.
        banner.SetActive(false);
        var rect = banner.RectTransform!;
        // Anchored along the whole bottom edge of the canvas with a width delta of 0, so the strip
        // follows the canvas width while its height stays at BannerHeight.
        rect.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(0, BannerHeight);
        rect.AnchoredPosition = Vector2.Zero;
        Widgets.Layer(banner, OverlayLayers.Banner);
        banner.AddComponent<Image>().Color = Color.White;
        var b = banner.Transform;

        var edge = Widgets.Element(b, "edge", Place.Top(0, 0).Pivoted(new Vector2(0.5f, 1)), Vector2.Zero);
        Widgets.Fill(edge.RectTransform!, new Vector2(0, BannerHeight - 4), Vector2.Zero);
        edge.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.18f);

        var badge = Widgets.Pill(b, "ad_badge", Place.Left(70, 0), new Vector2(92, 58), Badge);
        Widgets.Label(badge.Transform, "label", "Ad", Place.Centre(0, 2), new Vector2(92, 58), TextStyle.Plain(36));

        // The two creatives take the same place and size, so just one may be active at a time;
        // ShowBanner sees to that.
        var outfits = Widgets.Element(b, "banner_outfits", Place.Left(560, 0), new Vector2(760, BannerHeight));
        Head(outfits.Transform, "head", Heads[0].Colour, Place.Left(60, 0), 96);
        Widgets.Label(outfits.Transform, "text", "NEW OUTFITS IN RAGFALL", Place.Left(430, 0), new Vector2(600, 90), TextStyle.Plain(40).Fitted(26).Aligned(TextAlign.Left));

        var levels = Widgets.Element(b, "banner_levels", Place.Left(560, 0), new Vector2(760, BannerHeight));
        Tnt(levels.Transform, Place.Left(60, 0), 92);
        Widgets.Label(levels.Transform, "text", "HOW FAR WILL YOU FALL?", Place.Left(430, 0), new Vector2(600, 90), TextStyle.Plain(40).Fitted(26).Aligned(TextAlign.Left));

        var open = Widgets.Pill(b, "cta", Place.Right(-130, 0), new Vector2(200, 88), Action);
        Widgets.Label(open.Transform, "label", "OPEN", Place.Centre(0, 3), new Vector2(200, 88), TextStyle.Plain(36) with { Color = Color.White });
        // The whole strip is the click target; the OPEN pill gets no listener of its own. Build
        // relies on this Button to attach ClickBanner.
        banner.AddComponent<Button>();
        return (banner, outfits, levels);
    }

    private static SceneObject OutfitsCreative(Transform card)
    {
        var group = Widgets.Filling(card, "creative_outfits");
        var g = group.Transform;
        var stage = Widgets.Picture(g, "stage", "card", Place.Top(0, -270), new Vector2(840, 440), Color.FromHex("#FFB400"), ImageType.Sliced);
        stage.RaycastTarget = false;
        for (int i = 0; i < Heads.Length; i++)
        {
            // The 2 is the middle index of five heads, so x runs -320, -160, 0, 160, 320; adding a
            // head means changing it to keep the row centred. Heads at odd indexes sit 50 units
            // higher, at 40 instead of -10.
            float x = (i - 2) * 160;
            float y = i % 2 == 0 ? -10 : 40;
            Head(stage.Transform, Heads[i].Name, Heads[i].Colour, Place.Centre(x, y), 140);
        }
        Widgets.Label(g, "title", "NEW OUTFITS", Place.Top(0, -580), new Vector2(840, 110), TextStyle.Plain(84).Fitted(50));
        var text = Widgets.Label(g, "text", "Fourteen outfits to unlock in Ragfall: a duck, a robot, a llama and more.", Place.Top(0, -740), new Vector2(760, 180), new TextStyle(40, Palette.Muted).Fitted(28));
        text.Wrap = true;
        return group;
    }

    private static SceneObject LevelsCreative(Transform card)
    {
        var group = Widgets.Filling(card, "creative_levels");
        var g = group.Transform;
        var stage = Widgets.Picture(g, "stage", "card", Place.Top(0, -270), new Vector2(840, 440), Palette.SkyTop, ImageType.Sliced);
        stage.RaycastTarget = false;
        var s = stage.Transform;
        for (int i = 0; i < 3; i++)
        {
            // A staircase going down to the right, with centres at (-250, 90), (-20, -5) and (210,
            // -100). Steps are 260 wide but 230 apart, so neighbours overlap by 30.
            var step = Widgets.Picture(s, "step_" + (i + 1), "card", Place.Centre(-250 + i * 230, 90 - i * 95), new Vector2(260, 70), Palette.PlatformTop, ImageType.Sliced);
            step.RaycastTarget = false;
        }
        Tnt(s, Place.Centre(240, -20), 110);
        Widgets.Icon(s, "star", "star", Place.Centre(-60, 120), new Vector2(90, 90));
        // Stands over the first step: the same x of -250, and 85 units above its centre.
        Head(s, "doll", Color.White, Place.Centre(-250, 175), 80);
        Widgets.Label(g, "title", "NEW LEVELS", Place.Top(0, -580), new Vector2(840, 110), TextStyle.Plain(84).Fitted(50));
        var text = Widgets.Label(g, "text", "Lasers, hammers and TNT. How far will you fall?", Place.Top(0, -740), new Vector2(760, 180), new TextStyle(40, Palette.Muted).Fitted(28));
        text.Wrap = true;
        return group;
    }

    /// <summary>A round doll head with two eyes.</summary>
    private static void Head(Transform parent, string name, Color colour, Place at, float size)
    {
        var head = Widgets.Icon(parent, name, "circle", at, new Vector2(size, size), colour);
        // The eyes scale with the head: at size 140 each is 22.4 wide and sits 25.2 to the side of
        // the centre and 11.2 above it.
        float eye = size * 0.16f;
        Widgets.Icon(head.Transform, "eye_l", "circle", Place.Centre(-size * 0.18f, size * 0.08f), new Vector2(eye, eye), Palette.Ink);
        Widgets.Icon(head.Transform, "eye_r", "circle", Place.Centre(size * 0.18f, size * 0.08f), new Vector2(eye, eye), Palette.Ink);
    }

    private static void Tnt(Transform parent, Place at, float size)
    {
        var crate = Widgets.Picture(parent, "tnt", "card", at, new Vector2(size, size), Palette.Tnt, ImageType.Sliced);
        crate.RaycastTarget = false;
        // The lettering scales with the crate: at size 110 the label is 55 high with text size
        // 35.2, at 92 it is 46 high with 29.44.
        Widgets.Label(crate.Transform, "label", "TNT", Place.Centre(0, 4), new Vector2(size, size * 0.5f), TextStyle.Bold(size * 0.32f, 0));
    }
}
