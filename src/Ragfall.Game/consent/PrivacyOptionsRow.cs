using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The settings screen's way to the consent service's privacy options. The row shows only where
/// the service says the player must be able to reach them; a press opens the options over the
/// screen, and the notice says whether the choice was saved or why the options could not open.
/// </summary>
public sealed class PrivacyOptionsRow : Behaviour
{
    public const string Saved = "Privacy choice saved";
    public const string Unavailable = "Privacy options are not available right now";

    /// <summary>The button, shown while the options can be reached.</summary>
    public SceneObject? button;

    private bool _open;

    protected override void OnEnable() => button?.SetActive(Available());

    private static bool Available() => CMPManager.Instance?.Consent is { } consent && CMPForm.RequirePrivacyOptionsForm(consent);

    public void Open()
    {
        // One form at a time: a second press while it is up is the same request.
        if (_open) return;
        if (CMPManager.Instance?.Consent is not { } consent)
        {
            UIController.instace?.NotiPopup?.ShowNoti(Unavailable, false);
            return;
        }
        _open = true;
        CMPForm.ShowPrivacyOptionsForm(consent, Runtime.Log, error =>
        {
            _open = false;
            UIController.instace?.NotiPopup?.ShowNoti(error is null ? Saved : Unavailable, error is null);
        });
    }

    /// <summary>Builds the row in a panel, at <paramref name="y"/> from its centre.</summary>
    public static PrivacyOptionsRow Build(Transform panel, float y)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var row = Widgets.Element(panel, "privacy", Place.Centre(0, y), new Vector2(600, 90));
        var face = Widgets.Element(row.Transform, "btn_privacy", Place.Centre(), new Vector2(600, 90));
        face.AddComponent<Image>().Color = Color.Clear;
        Widgets.Label(face.Transform, "label", "Privacy options", Place.Centre(), new Vector2(600, 90), TextStyle.Plain(40) with { Color = Palette.Secondary });
        var component = row.AddComponent<PrivacyOptionsRow>();
        component.button = face;
        face.AddComponent<Button>().OnClick.AddListener(component.Open);
        return component;
    }
}
