/*
 * Takes the local consent service through its sequence: update the consent information, load a
 * form, show it, and receive an answer or an error. The nested fixture joins the service to a
 * manual clock, a key-value store and, unless told otherwise, a headless presenter that answers
 * for the player. Update and load results arrive when the clock advances, so the helpers wait
 * before returning them. Handing one store to two fixtures stands for two runs of the game.
 */
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class LocalConsentTests
{
    private sealed class Fixture
    {
        /// <summary>
        /// Pass a store to carry answers over from an earlier fixture, or presenter: false to leave
        /// the service with nothing that can show a form.
        /// </summary>
        public Fixture(ConsentSettings? settings = null, IKeyValueStore? store = null, bool presenter = true)
        {
            var log = new Log().AddSink(Log);
            Clock = new ServiceClock(log);
            Store = store ?? new MemoryStore();
            Consent = new LocalConsent(settings ?? new ConsentSettings(), Clock, Store, log);
            if (presenter) Consent.AttachPresenter(Presenter);
        }

        public MemoryLogSink Log { get; } = new();
        public ServiceClock Clock { get; }
        public IKeyValueStore Store { get; }
        public HeadlessConsentPresenter Presenter { get; } = new();
        public LocalConsent Consent { get; }

        /// <summary>
        /// The one-second step has to cover the delay of whatever is pending, or the callback would
        /// not have run when the test reads its result.
        /// </summary>
        public void Wait() => Clock.Advance(Clock.Now + 1);

        public ConsentError? Update()
        {
            // Success is reported as a null error, so the result starts as a made-up error.
            // Otherwise a callback that never ran would pass for a success.
            ConsentError? result = new(-1, "no answer");
            Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(false), e => result = e);
            Wait();
            return result;
        }

        public (ConsentForm? Form, ConsentError? Error) LoadForm()
        {
            (ConsentForm?, ConsentError?) result = (null, null);
            Consent.LoadConsentForm((f, e) => result = (f, e));
            Wait();
            return result;
        }
    }

    [Fact]
    public void On_a_first_run_where_consent_is_required_the_form_asks_and_the_answer_is_kept_for_later_runs()
    {
        var store = new MemoryStore();
        var first = new Fixture(store: store);
        Assert.Equal(ConsentStatus.Unknown, first.Consent.ConsentStatus);
        Assert.Null(first.Update());
        Assert.Equal(ConsentStatus.Required, first.Consent.ConsentStatus);
        Assert.Equal(PrivacyOptionsRequirementStatus.Required, first.Consent.PrivacyOptionsRequirementStatus);

        var form = first.LoadForm().Form!;
        var dismissals = new List<ConsentError?>();
        form.Show(dismissals.Add);
        Assert.Equal(ConsentFormPage.Consent, first.Presenter.Page);
        // Showing the form does not dismiss it; the callback waits for the answer.
        Assert.Empty(dismissals);
        first.Presenter.Answer(ConsentAnswer.DoNotAgree);

        // A single null entry means one dismissal without an error.
        Assert.Equal([null], dismissals);
        Assert.Equal(ConsentStatus.Obtained, first.Consent.ConsentStatus);
        Assert.Equal("do_not_agree", store.GetString(LocalConsent.ChoiceKey));

        // A second service over the same store has only the stored choice to go by, so Obtained
        // here shows that the answer outlived the first one.
        var later = new Fixture(store: store);
        later.Update();
        Assert.Equal(ConsentStatus.Obtained, later.Consent.ConsentStatus);
        Assert.False(later.Consent.Choice);
    }

    [Fact]
    public void Manage_options_leads_to_the_privacy_options_where_the_answer_is_given()
    {
        var f = new Fixture();
        f.Update();
        var dismissals = new List<ConsentError?>();
        f.LoadForm().Form!.Show(dismissals.Add);

        // ManageOptions moves to another page instead of settling the choice, so the dismissal
        // callback stays silent until Agree is given there.
        f.Presenter.Answer(ConsentAnswer.ManageOptions);
        Assert.Equal(ConsentFormPage.PrivacyOptions, f.Presenter.Page);
        Assert.Empty(dismissals);
        f.Presenter.Answer(ConsentAnswer.Agree);

        Assert.Equal([null], dismissals);
        Assert.True(f.Consent.Choice);
    }

    [Fact]
    public void A_second_click_on_the_same_page_is_not_a_second_answer()
    {
        var f = new Fixture();
        f.Update();
        Action<ConsentAnswer>? answer = null;
        var presenter = new CapturingPresenter(a => answer = a);
        // Takes over from the headless presenter attached by the fixture, so that the test holds
        // the raw answer callback.
        f.Consent.AttachPresenter(presenter);
        int dismissed = 0;
        f.LoadForm().Form!.Show(_ => dismissed++);

        answer!(ConsentAnswer.Agree);
        // Repeats the same callback with the opposite answer. The count staying at 1 and the
        // choice staying true show that the first answer won.
        answer(ConsentAnswer.DoNotAgree);

        Assert.Equal(1, dismissed);
        Assert.True(f.Consent.Choice);
    }

    /// <summary>
    /// Passes the answer callback out instead of answering, which lets a test call it more than
    /// once for a single page.
    /// </summary>
    private sealed class CapturingPresenter(Action<Action<ConsentAnswer>> capture) : IConsentPresenter
    {
        public void ShowForm(ConsentFormPage page, Action<ConsentAnswer> answered) => capture(answered);
    }

    [Fact]
    public void Where_consent_is_not_required_there_is_no_form_to_answer_and_no_privacy_options()
    {
        var f = new Fixture(new ConsentSettings { Region = ConsentRegion.Other });
        f.Update();
        Assert.Equal(ConsentStatus.NotRequired, f.Consent.ConsentStatus);
        Assert.Equal(PrivacyOptionsRequirementStatus.NotRequired, f.Consent.PrivacyOptionsRequirementStatus);

        ConsentError? error = null;
        f.Consent.ShowPrivacyOptionsForm(e => error = e);
        f.Wait();
        Assert.Equal(ConsentErrorCodes.NotRequired, error!.Code);
    }

    [Fact]
    public void Each_failure_reports_its_error_after_a_delay_never_inside_the_call()
    {
        Assert.Equal(ConsentErrorCodes.UpdateFailed, new Fixture(new ConsentSettings { UpdateFails = true }).Update()!.Code);
        // No update was requested on this fixture, so loading a form fails with NotUpdated.
        Assert.Equal(ConsentErrorCodes.NotUpdated, new Fixture().LoadForm().Error!.Code);

        // FormFails affects the load rather than the update, so the update still has to come first
        // to get past NotUpdated.
        var failing = new Fixture(new ConsentSettings { FormFails = true });
        failing.Update();
        Assert.Equal(ConsentErrorCodes.FormUnavailable, failing.LoadForm().Error!.Code);

        var noPresenter = new Fixture(presenter: false);
        noPresenter.Update();
        ConsentError? error = null;
        var form = noPresenter.LoadForm().Form!;
        form.Show(e => error = e);
        // Still null straight after Show: the error is delivered by the clock, not inside the
        // call.
        Assert.Null(error);
        noPresenter.Wait();
        Assert.Equal(ConsentErrorCodes.NoPresenter, error!.Code);

        // The failed first attempt has used the form up, so showing it again reports FormUsed even
        // though there is still no presenter.
        form.Show(e => error = e);
        noPresenter.Wait();
        Assert.Equal(ConsentErrorCodes.FormUsed, error!.Code);
    }
}
