namespace Ragfall.Services;

/// <summary>A consent presenter with no window, for tests and headless runs: the page waits until told how the player answers.</summary>
public sealed class HeadlessConsentPresenter : IConsentPresenter
{
    private Action<ConsentAnswer>? _answered;

    /// <summary>The page on screen; null when none is.</summary>
    public ConsentFormPage? Page { get; private set; }

    public int FormsShown { get; private set; }

    public void ShowForm(ConsentFormPage page, Action<ConsentAnswer> answered)
    {
        Page = page;
        _answered = answered ?? throw new ArgumentNullException(nameof(answered));
        FormsShown++;
    }

    public void Answer(ConsentAnswer answer)
    {
        var answered = _answered ?? throw new InvalidOperationException("no consent form is on screen");
        _answered = null;
        Page = null;
        answered(answer);
    }
}
