namespace Ragfall.Services;

/// <summary>The two pages of the consent form: the question, and the privacy options behind "manage options".</summary>
public enum ConsentFormPage
{
    Consent,
    PrivacyOptions,
}
