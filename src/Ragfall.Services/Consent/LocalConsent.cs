using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The desktop consent service. Whether consent is required comes from the region setting; the
/// player's answer is kept in the store under <see cref="ChoiceKey"/>, so a later run knows it.
/// Updates and form loads report after the configured delay, through the <see cref="ServiceClock"/>;
/// the form itself is drawn by the game's <see cref="IConsentPresenter"/>.
/// </summary>
public sealed class LocalConsent
{
    public const string ChoiceKey = "consent_form.choice";
    public const string Agreed = "agree";
    public const string Refused = "do_not_agree";

    private readonly ConsentSettings _settings;
    private readonly ServiceClock _clock;
    private readonly IKeyValueStore _store;
    private readonly Log _log;
    private IConsentPresenter? _presenter;
    private bool _updated;
    private bool _formOnScreen;

    public LocalConsent(ConsentSettings settings, ServiceClock clock, IKeyValueStore store, Log log)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        if (double.IsNaN(settings.UpdateSeconds) || settings.UpdateSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(settings), settings.UpdateSeconds, "the update delay is 0 seconds or more");
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The timeline this stand-in reports on; the game advances it once a frame.</summary>
    public ServiceClock Clock => _clock;

    public void AttachPresenter(IConsentPresenter presenter) => _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));

    /// <summary>The stored answer: true agreed, false did not; null when the player has never answered.</summary>
    public bool? Choice => _store.GetString(ChoiceKey, "") switch
    {
        Agreed => true,
        Refused => false,
        _ => null,
    };

    /// <summary>Unknown until the consent information has been updated in this run.</summary>
    public ConsentStatus ConsentStatus =>
        !_updated ? ConsentStatus.Unknown
        : _settings.Region != ConsentRegion.Eea ? ConsentStatus.NotRequired
        : Choice is null ? ConsentStatus.Required
        : ConsentStatus.Obtained;

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
        !_updated ? PrivacyOptionsRequirementStatus.Unknown
        : _settings.Region == ConsentRegion.Eea ? PrivacyOptionsRequirementStatus.Required
        : PrivacyOptionsRequirementStatus.NotRequired;

    /// <summary>Asks for the consent information; <paramref name="done"/> gets null on success, after the update delay.</summary>
    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> done)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(done);
        _log.Debug($"consent: updating the consent information (region {_settings.Region}, under the age of consent: {parameters.TagForUnderAgeOfConsent})");
        _clock.Schedule(_settings.UpdateSeconds, () =>
        {
            if (_settings.UpdateFails)
            {
                Report(done, new ConsentError(ConsentErrorCodes.UpdateFailed, "the consent information could not be updated (the settings make it fail)"));
                return;
            }
            _updated = true;
            _log.Info($"consent: information updated, status {ConsentStatus}");
            Report(done, null);
        });
    }

    /// <summary>Loads the form; exactly one of the callback's two values is set, after the update delay.</summary>
    public void LoadConsentForm(Action<ConsentForm?, ConsentError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _clock.Schedule(_settings.UpdateSeconds, () =>
        {
            ConsentError? error = !_updated ? new ConsentError(ConsentErrorCodes.NotUpdated, "the consent information has not been updated")
                : _settings.FormFails ? new ConsentError(ConsentErrorCodes.FormUnavailable, "the consent form could not be loaded (the settings make it fail)")
                : null;
            if (error is not null) _log.Debug($"consent: form load failed: {error}");
            Guard(() => done(error is null ? new ConsentForm(this) : null, error));
        });
    }

    /// <summary>Shows the privacy options where they are required; <paramref name="dismissed"/> gets null once the player has answered.</summary>
    public void ShowPrivacyOptionsForm(Action<ConsentError?> dismissed)
    {
        ArgumentNullException.ThrowIfNull(dismissed);
        if (PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required)
        {
            FailLater(dismissed, new ConsentError(ConsentErrorCodes.NotRequired, "privacy options are not required here"));
            return;
        }
        ShowPage(ConsentFormPage.PrivacyOptions, dismissed);
    }

    internal void ShowPage(ConsentFormPage page, Action<ConsentError?> dismissed)
    {
        if (_presenter is null)
        {
            FailLater(dismissed, new ConsentError(ConsentErrorCodes.NoPresenter, "nothing in the game draws the consent form"));
            return;
        }
        if (_formOnScreen)
        {
            FailLater(dismissed, new ConsentError(ConsentErrorCodes.AlreadyShowing, "a consent form is already on screen"));
            return;
        }
        _formOnScreen = true;
        Ask(page, dismissed);
    }

    private void Ask(ConsentFormPage page, Action<ConsentError?> dismissed)
    {
        bool answered = false;
        void OnAnswer(ConsentAnswer answer)
        {
            // A second click on the same page is the same answer arriving twice.
            if (answered) return;
            answered = true;
            if (answer == ConsentAnswer.ManageOptions)
            {
                if (page == ConsentFormPage.PrivacyOptions) _log.Warning("consent: the privacy options need agree or do not agree; asking again");
                Ask(ConsentFormPage.PrivacyOptions, dismissed);
                return;
            }
            _formOnScreen = false;
            _store.SetString(ChoiceKey, answer == ConsentAnswer.Agree ? Agreed : Refused);
            _log.Info($"consent: the player {(answer == ConsentAnswer.Agree ? "agreed" : "did not agree")} ({page} page)");
            Report(dismissed, null);
        }
        try
        {
            _presenter!.ShowForm(page, OnAnswer);
        }
        catch (Exception e)
        {
            _formOnScreen = false;
            _log.Exception(e, "consent: drawing the consent form failed");
            FailLater(dismissed, new ConsentError(ConsentErrorCodes.NoPresenter, $"drawing the consent form failed: {e.Message}"));
        }
    }

    internal void FailLater(Action<ConsentError?> done, ConsentError error)
    {
        _log.Debug($"consent: {error}");
        _clock.Schedule(0, () => Report(done, error));
    }

    private void Report(Action<ConsentError?> done, ConsentError? error) => Guard(() => done(error));

    private void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { _log.Exception(e, "consent: a callback failed"); }
    }
}
