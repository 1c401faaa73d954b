using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds the launch overlay: the game's title over the sky, and a rounded bar that fills.</summary>
public static class LoadingOverlay
{
    /// <summary>Bands of the sky's gradient; enough that no step shows at 1080x1920.</summary>
    public const int SkyBands = 32;

    /// <summary>The bar's fill when the overlay first shows, so it never reads as stuck at nothing.</summary>
    public const float StartFill = 0.04f;

    public static PopupLoadingAds Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = OverlayCanvas.Screen(canvas, "PopupLoadingAds", OverlayLayers.Loading, Palette.SkyTop);
        var s = screen.Transform;
        for (int i = 0; i < SkyBands; i++)
        {
            // Band 0 at the bottom is the horizon's colour; the top one the sky's.
            var band = new SceneObject(screen.Runtime, "sky_" + i, s, ui: true);
            var rect = band.RectTransform!;
            rect.SetAnchors(new Vector2(0, i / (float)SkyBands), new Vector2(1, (i + 1) / (float)SkyBands));
            rect.SizeDelta = new Vector2(0, 1);
            rect.AnchoredPosition = Vector2.Zero;
            var image = band.AddComponent<Image>();
            image.Color = Color.Lerp(Palette.SkyHorizon, Palette.SkyTop, i / (float)(SkyBands - 1));
            image.RaycastTarget = false;
        }

        var fill = Widgets.Bar(s, "bar", "process", Place.Centre(0, -320), new Vector2(720, 72), Palette.Shade, Palette.Primary, 10, FillMethod.Horizontal);
        fill.FillAmount = StartFill;

        var words = Widgets.Filling(s, "words");
        words.SetActive(false);
        var w = words.Transform;
        Widgets.Label(w, "title", "RAGFALL", Place.Centre(0, 260), new Vector2(1000, 220), TextStyle.Bold(180, 14).Shadowed(new Vector2(0, -12)).Fitted(90));
        Widgets.Label(w, "tagline", "How far will you fall?", Place.Centre(0, 110), new Vector2(900, 80), TextStyle.Plain(48).Fitted(30));
        Widgets.Label(w, "loading", "Loading...", Place.Centre(0, -430), new Vector2(600, 70), TextStyle.Bold(44, 4));
        screen.AddComponent(new WordsAfterFirstFrame(words));

        var overlay = screen.AddComponent<PopupLoadingAds>();
        overlay.process = fill;
        return overlay;
    }

    /// <summary>
    /// The words come one frame after the sky and the bar. Drawing text first loads the typeface,
    /// the slowest step of the first frame; without text the first frame is on screen well before
    /// it, so the window is never black for long. The words then pop in.
    /// </summary>
    private sealed class WordsAfterFirstFrame(SceneObject words) : Behaviour
    {
        private int _updates;

        protected override void OnEnable() => _updates = 0;

        protected override void Update()
        {
            if (words.ActiveSelf || ++_updates < 2) return;
            words.SetActive(true);
            // Each line grows where it stands, so "Loading..." never passes over the bar.
            for (int i = 0; i < words.Transform.ChildCount; i++)
            {
                var line = words.Transform.GetChild(i);
                line.LocalScale = new Vector3(0.6f);
                line.DoScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetRealTime();
            }
        }
    }
}
