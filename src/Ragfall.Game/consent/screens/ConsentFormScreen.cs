/*
 * Build makes the sheet under a canvas and hands its parts to the component; ShowForm then words
 * the sheet for the requested page and switches the window on. Each of the three buttons ends in
 * Answer, which passes the choice to the callback that ShowForm stored. That callback is the state
 * joining the two halves: it is set while a page waits for its answer and null otherwise. Build
 * must come before ShowForm, which throws when there is no window.
 */
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// Draws the consent service's form: the question page (consent, do not consent, manage options)
/// and the privacy-options page (consent, do not consent). It looks like a service's sheet, not
/// like one of the game's screens. The first answer on a page counts; the form leaves the screen
/// before the service hears it, so the service may open the next page at once.
/// </summary>
public sealed class ConsentFormScreen : Behaviour, IConsentPresenter
{
    public const string ConsentTitle = "Ragfall asks for your consent to use your personal data to:";
    public const string ConsentPurposes = "Show you personalised ads and content, and measure them\nStore and read information on this device";
    public const string OptionsTitle = "Privacy options";
    public const string OptionsText = "Choose whether Ragfall and its ad partners may use your data to personalise the ads you see. You can change your choice at any time in Settings.";

    public static readonly Color Sheet = Color.White;
    public static readonly Color Accent = Color.FromHex("#1A73E8");

    /// <summary>
    /// Doubles as the flag for a page that is waiting: null means a tap has nothing to answer.
    /// </summary>
    private Action<ConsentAnswer>? _answered;

    /// <summary>The page on screen; null when the form is not showing.</summary>
    public ConsentFormPage? Page { get; private set; }

    internal SceneObject? Window { get; set; }
    internal Label? Title { get; set; }
    internal Label? Text { get; set; }
    internal SceneObject? Manage { get; set; }

    /// <summary>
    /// A call made while a page is still up replaces the stored callback, so only the newest caller
    /// hears the answer.
    /// </summary>
    public void ShowForm(ConsentFormPage page, Action<ConsentAnswer> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        // Both checks come before any field changes, so a call that throws leaves the current page
        // and its callback as they were.
        var window = Window ?? throw new InvalidOperationException("the consent form has not been built");
        _answered = answered;
        Page = page;
        // Only the Consent page counts as the question; any other value gets the privacy-options
        // wording.
        bool question = page == ConsentFormPage.Consent;
        if (Title is not null) Title.Text = question ? ConsentTitle : OptionsTitle;
        if (Text is not null) Text.Text = question ? ConsentPurposes : OptionsText;
        // Set in both directions because one window serves both pages: after an options page has
        // hidden the button, the next question must bring it back.
        Manage?.SetActive(question);
        window.SetActive(true);
    }

    public void Agree() => Answer(ConsentAnswer.Agree);

    public void DoNotAgree() => Answer(ConsentAnswer.DoNotAgree);

    public void ManageOptions() => Answer(ConsentAnswer.ManageOptions);

    private void Answer(ConsentAnswer answer)
    {
        if (_answered is not { } answered) return;
        // The state is cleared before the callback runs because the callback may call ShowForm
        // itself. After "Manage options", for example, the next page's callback and window would
        // be wiped if these lines came last. A second tap finds null and returns above.
        _answered = null;
        Page = null;
        Window?.SetActive(false);
        answered(answer);
    }

    /// <summary>Builds the form's screen on the ads layer's canvas.</summary>
    public static ConsentFormScreen Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = OverlayCanvas.Screen(canvas.Transform, "ConsentForm", OverlayLayers.ConsentForm, new Color(0, 0, 0, 0.55f));
        var s = screen.Transform;
        var sheet = Widgets.Picture(s, "sheet", "panel", Place.Bottom(0, 40).Pivoted(new Vector2(0.5f, 0)), new Vector2(1000, 1240), Sheet, ImageType.Sliced).Transform;
        Widgets.Icon(sheet, "shield", "check", Place.Top(0, -110), new Vector2(120, 120), Accent);
        var title = Widgets.Label(sheet, "title", ConsentTitle, Place.Top(0, -290), new Vector2(880, 180), TextStyle.Plain(50).Fitted(34));
        title.Wrap = true;
        var text = Widgets.Label(sheet, "text", ConsentPurposes, Place.Top(0, -540), new Vector2(860, 300), new TextStyle(38, Palette.Muted).Fitted(26));
        text.Wrap = true;

        // The component sits on the canvas and not on the screen it switches on and off, and it
        // exists before the buttons because their listeners point to its methods.
        var form = canvas.AddComponent<ConsentFormScreen>();
        var agree = Widgets.Button<Button>(sheet, "btn_agree", Place.Bottom(0, 400), new Vector2(820, 130), Accent);
        Widgets.Caption(agree, "Consent", TextStyle.Plain(46) with { Color = Color.White }, new Vector2(0, 6));
        agree.OnClick.AddListener(form.Agree);

        var disagree = Widgets.Button<Button>(sheet, "btn_disagree", Place.Bottom(0, 245), new Vector2(820, 130), Color.FromHex("#E8F0FE"));
        Widgets.Caption(disagree, "Do not consent", TextStyle.Plain(46) with { Color = Accent }, new Vector2(0, 6));
        disagree.OnClick.AddListener(form.DoNotAgree);

        var manage = Widgets.Element(sheet, "btn_manage", Place.Bottom(0, 105), new Vector2(600, 100));
        manage.AddComponent<Image>().Color = Color.Clear;
        Widgets.Label(manage.Transform, "label", "Manage options", Place.Centre(), new Vector2(600, 100), TextStyle.Plain(42) with { Color = Accent });
        manage.AddComponent<Button>().OnClick.AddListener(form.ManageOptions);

        // Window is the one part ShowForm insists on; it skips the others when they are null.
        form.Window = screen;
        form.Title = title;
        form.Text = text;
        form.Manage = manage;
        return form;
    }
}
