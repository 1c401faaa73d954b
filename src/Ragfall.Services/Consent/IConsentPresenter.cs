namespace Ragfall.Services;

/// <summary>
/// Draws the consent form in the window: the question page (agree / do not agree / manage
/// options) and the privacy-options page (agree / do not agree). The presenter calls
/// <c>answered</c> once the player picks; only the first answer of a page counts.
/// </summary>
public interface IConsentPresenter
{
    void ShowForm(ConsentFormPage page, Action<ConsentAnswer> answered);
}
