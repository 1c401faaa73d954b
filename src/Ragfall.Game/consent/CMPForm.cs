using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// The consent service behind two questions: run the consent step and say when it is over
/// (<see cref="ShowConsentForm"/>, true when it ended normally, false on an error), and show the
/// privacy options. It raises <see cref="CMPManager.pause"/> as the step reaches the screen: just
/// before the form shows, or when the service says no form is needed.
/// </summary>
public static class CMPForm
{
    private const string Tag = "CMPForm > ";

    // The pending answer of the current consent step: replaced by every ShowConsentForm, never cleared.
    private static Action<bool>? _onConsentValidated;

    public static void ShowConsentForm(LocalConsent consent, Log log, Action<bool> onConsentValidated)
    {
        ArgumentNullException.ThrowIfNull(consent);
        ArgumentNullException.ThrowIfNull(log);
        _onConsentValidated = onConsentValidated;
        consent.RequestConsentInfoUpdate(new ConsentRequestParameters(TagForUnderAgeOfConsent: false), error =>
        {
            if (error is not null)
            {
                Validated(false);
                return;
            }
            var status = consent.ConsentStatus;
            if (status == ConsentStatus.Required)
            {
                consent.LoadConsentForm((form, loadError) => OnFormLoaded(form, loadError, log));
                return;
            }
            CMPManager.pause = true;
            log.Info(Tag + "OnConsentInfoUpdated === ConsentStatus: " + status);
            Validated(true);
        });
    }

    private static void OnFormLoaded(ConsentForm? form, ConsentError? error, Log log)
    {
        if (error is not null || form is null)
        {
            log.Error(Tag + "OnConsentInfoUpdated === ConsentForm load error: " + (error?.Message ?? "no form"));
            Validated(false);
            return;
        }
        CMPManager.pause = true;
        form.Show(dismissError =>
        {
            if (dismissError is not null)
            {
                log.Error(Tag + "OnConsentInfoUpdated === ConsentForm load error: " + dismissError.Message);
                Validated(false);
                return;
            }
            Validated(true);
        });
    }

    private static void Validated(bool ok) => _onConsentValidated?.Invoke(ok);

    /// <summary>Whether the consent service says the player must be able to reach the privacy options.</summary>
    public static bool RequirePrivacyOptionsForm(LocalConsent consent)
    {
        ArgumentNullException.ThrowIfNull(consent);
        return consent.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
    }

    /// <summary>Shows the privacy options; <paramref name="dismissed"/> hears the error text, or null once the player has answered.</summary>
    public static void ShowPrivacyOptionsForm(LocalConsent consent, Log log, Action<string?>? dismissed = null)
    {
        ArgumentNullException.ThrowIfNull(consent);
        ArgumentNullException.ThrowIfNull(log);
        consent.ShowPrivacyOptionsForm(error =>
        {
            if (error is not null) log.Error(Tag + "ShowPrivacyOptionsForm === Error: " + error.Message);
            dismissed?.Invoke(error?.Message);
        });
    }

    /// <summary>Forgets the pending answer, for tests that start the game again in one process.</summary>
    internal static void ResetStatics() => _onConsentValidated = null;
}
