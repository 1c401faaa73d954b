/*
 * Builds the update notice ahead of time and fills it in when it is called for. Build lays out the
 * panel, hangs the component on the canvas and gives it the window and both labels; it has to run
 * before ShowUpdateRequired, which writes the texts and then activates the window. Once set, Shown
 * is not cleared again by this class, and the button's click leads to Quit, which ends the run
 * through the runtime.
 */
using System.Globalization;
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// The store's immediate update: a notice over the whole window saying this version may no longer
/// be played. It covers everything, answers no key, and its one button quits the game.
/// </summary>
public sealed class UpdateNoticeScreen : Behaviour, IUpdatePresenter
{
    internal SceneObject? Window { get; set; }
    internal Label? Text { get; set; }
    internal Label? Notes { get; set; }

    /// <summary>The notice on screen; null until the store asks for it.</summary>
    public UpdateNotice? Shown { get; private set; }

    public void ShowUpdateRequired(UpdateNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        // Checked before Shown is set, so a call ahead of Build throws and leaves Shown null;
        // AutoPlayer takes a non-null Shown as a notice it must answer.
        var window = Window ?? throw new InvalidOperationException("the update notice has not been built");
        Shown = notice;
        // Either label may be null and is then skipped; only the window is required.
        if (Text is not null) Text.Text = Message(notice);
        if (Notes is not null) Notes.Text = notice.Notes;
        window.SetActive(true);
    }

    public static string Message(UpdateNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        // The new version fills {0} and the installed one {1}: with 1.3 available and 1.2
        // installed it reads "Ragfall 1.3 is out. This version (1.2) can no longer be played".
        return string.Format(CultureInfo.InvariantCulture,
            "Ragfall {0} is out. This version ({1}) can no longer be played: get the update from the store, then start the game again.",
            notice.AvailableVersion, notice.InstalledVersion);
    }

    public void Quit()
    {
        Runtime.Log.Info("update: the player quits to install the update");
        Runtime.Quit();
    }

    public static UpdateNoticeScreen Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = OverlayCanvas.Screen(canvas.Transform, "UpdateNotice", OverlayLayers.UpdateNotice, Palette.Ink);
        var panel = Widgets.Panel(screen.Transform, Place.Centre(0, 40), new Vector2(920, 1100)).Transform;
        Widgets.Icon(panel, "icon", "arrow", Place.Top(0, -150), new Vector2(150, 170), Palette.Secondary);
        Widgets.Label(panel, "title", "Update required", Place.Top(0, -310), new Vector2(820, 100), TextStyle.Plain(68).Fitted(40));
        var text = Widgets.Label(panel, "text", "", Place.Top(0, -500), new Vector2(800, 260), new TextStyle(42, Palette.Ink).Fitted(28));
        text.Wrap = true;
        var notes = Widgets.Label(panel, "notes", "", Place.Top(0, -700), new Vector2(800, 140), new TextStyle(36, Palette.Muted).Fitted(24));
        notes.Wrap = true;

        var notice = canvas.AddComponent<UpdateNoticeScreen>();
        // AutoPlayer looks this button up by the name "btn_quit", so a rename has to be made there
        // too.
        var quit = Widgets.Button<ButtonEffectLogic>(panel, "btn_quit", Place.Bottom(0, 140), new Vector2(560, 170), Palette.Failure);
        Widgets.Caption(quit, "QUIT", TextStyle.Bold(64, 6), new Vector2(0, 7));
        quit.OnClick.AddListener(notice.Quit);
        notice.Window = screen;
        notice.Text = text;
        notice.Notes = notes;
        return notice;
    }
}
