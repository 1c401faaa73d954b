namespace Ragfall.Services;

/// <summary>A loaded consent form. It can be shown once; the callback runs when the player has answered, with an error when it could not be shown.</summary>
public sealed class ConsentForm
{
    private readonly LocalConsent _owner;

    internal ConsentForm(LocalConsent owner) => _owner = owner;

    public bool Used { get; private set; }

    public void Show(Action<ConsentError?> dismissed)
    {
        ArgumentNullException.ThrowIfNull(dismissed);
        if (Used)
        {
            _owner.FailLater(dismissed, new ConsentError(ConsentErrorCodes.FormUsed, "this consent form was shown already; load another"));
            return;
        }
        Used = true;
        _owner.ShowPage(ConsentFormPage.Consent, dismissed);
    }
}
