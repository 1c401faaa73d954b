using System.Numerics;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// The in-house consent canvas that the ads facade makes when the player has never answered:
/// a root canvas over the game with the <see cref="PopupGDPR"/> on its root, so the canvas goes
/// with the popup. It is kept across scene loads until it is answered.
/// </summary>
public static class AdConsentCanvas
{
    public const string Question = "Ragfall is free thanks to ads. May we use your data to show you ads that suit you better?";

    public static SceneObject Build(Runtime runtime, LocalAdNetwork? network)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = OverlayCanvas.Create(runtime, "canvas_GDPR", null, OverlayLayers.AdConsent);
        canvas.KeepAcrossLoads();
        canvas.SetActive(false);
        canvas.AddComponent<OverlayScreen>();
        Widgets.Filling(canvas.Transform, "backdrop").AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);

        var panel = Widgets.Panel(canvas.Transform, Place.Centre(0, 40), new Vector2(900, 1000));
        panel.SceneObject.Name = "main";
        var p = panel.Transform;
        Widgets.Icon(p, "icon", "check", Place.Top(0, -150), new Vector2(150, 150), Palette.Success);
        Widgets.Label(p, "title", "Before you play", Place.Top(0, -290), new Vector2(800, 100), TextStyle.Plain(64).Fitted(40));
        var text = Widgets.Label(p, "text", Question, Place.Top(0, -480), new Vector2(760, 300), new TextStyle(40, Palette.Muted).Fitted(28));
        text.Wrap = true;

        var yes = Widgets.Button<ButtonEffectLogic>(p, "btn_yes", Place.Bottom(0, 300), new Vector2(640, 170), Palette.Success);
        Widgets.Caption(yes, "YES, SURE", TextStyle.Bold(60, 5).Outlined(5, Palette.SuccessDeep), new Vector2(0, 7));

        // A plain word button: present, readable, and clearly the quieter choice.
        var no = Widgets.Element(p, "btn_no", Place.Bottom(0, 120), new Vector2(520, 110));
        no.AddComponent<CanvasGroup>();
        no.AddComponent<Image>().Color = Color.Clear;
        var noButton = no.AddComponent<Button>();
        Widgets.Label(no.Transform, "label", "NO, THANKS", Place.Centre(), new Vector2(520, 110), TextStyle.Plain(44).Fitted(30));

        var notify = Widgets.Element(canvas.Transform, "notify", Place.Centre(0, 0), new Vector2(620, 130));
        Widgets.RaisedPill(notify.Transform, new Vector2(620, 130), Palette.Success);
        Widgets.Label(notify.Transform, "txt_notify", "", Place.Centre(0, 4), new Vector2(560, 110), TextStyle.Bold(56, 5).Outlined(5, Palette.SuccessDeep));

        var popup = network is null ? new PopupGDPR() : new PopupGDPR(network);
        popup.main = panel.Transform;
        popup.btn_no = no;
        popup.notify = notify.RectTransform;
        popup.show_notify_thanks = true;
        yes.OnClick.AddListener(popup.OnYes);
        noButton.OnClick.AddListener(popup.OnNo);
        // Added last and woken with the canvas, so the popup opens with every part in place.
        canvas.AddComponent(popup);
        canvas.SetActive(true);
        return canvas;
    }
}
