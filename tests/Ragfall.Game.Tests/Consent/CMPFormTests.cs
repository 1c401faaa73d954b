/*
 * Drives the consent step through CMPForm on a headless scene and checks the answer its callback
 * receives, the pause flag and the choice the service keeps. Each test starts the step, lets scene
 * time pass so the service can respond, and then looks at the results. CMPManager.pause is static,
 * and the collection attribute keeps this class from running beside others in the same collection.
 */
using Ragfall.Services;

namespace Ragfall.Game.Tests.Consent;

[Collection(UIRootCollection.Name)]
public class CMPFormTests
{
    /// <summary>
    /// Handed to each ServiceScene so that its runtime drives the services' clock; RunSeconds then
    /// moves the consent service along.
    /// </summary>
    private static void Driven(ServiceScene scene, Engine.Runtime runtime) => ServiceClockDriver.Ensure(runtime, scene.Services.Clock);

    // The settings, the answer passed on, and whether the step reached the screen (the pause).
    public static TheoryData<ConsentSettings, bool, bool> Steps => new()
    {
        { new ConsentSettings { Region = ConsentRegion.Other }, true, true }, // no form needed
        { new ConsentSettings { UpdateFails = true }, false, false },
        { new ConsentSettings { FormFails = true }, false, false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_step_ends_with_one_answer_and_raises_the_pause_only_when_it_reaches_the_screen(ConsentSettings settings, bool ok, bool paused)
    {
        using var scene = new ServiceScene(Driven, settings: new ServiceSettings { Consent = settings });
        var answers = new List<(bool Ok, bool PauseThen)>();

        // Records the pause flag at the moment of the callback, because checking it only
        // afterwards would miss a flag raised too late. A list is used so that a second callback
        // would show up as an extra entry.
        CMPForm.ShowConsentForm(scene.Services.Consent, scene.Runtime.Log, r => answers.Add((r, CMPManager.pause)));
        scene.RunSeconds(1);

        Assert.Equal([(ok, paused)], answers);
        Assert.Equal(paused, CMPManager.pause);
    }

    /// <summary>
    /// Declining also ends the step with true: the callback reports that the step was completed,
    /// while the player's decision is read from Choice.
    /// </summary>
    [Theory]
    [InlineData(ConsentAnswer.Agree, true)]
    [InlineData(ConsentAnswer.DoNotAgree, false)]
    public void A_form_answered_normally_ends_the_step_with_true_and_the_service_keeps_the_choice(ConsentAnswer answer, bool agreed)
    {
        using var scene = new ServiceScene(Driven);
        var form = new HeadlessConsentPresenter();
        // Attached before the step starts so that the form opens in this presenter, where it waits
        // until the test answers.
        scene.Services.Consent.AttachPresenter(form);
        var answers = new List<bool>();

        CMPForm.ShowConsentForm(scene.Services.Consent, scene.Runtime.Log, answers.Add);
        scene.RunSeconds(1);
        Assert.True(CMPManager.pause);
        // A full second has passed with the pause raised and no answer, so the step waits for the
        // player and does not time out within that span.
        Assert.Empty(answers);

        form.Answer(answer);
        scene.RunSeconds(0.1);

        Assert.Equal([true], answers);
        Assert.Equal(agreed, scene.Services.Consent.Choice);
        Assert.True(CMPForm.RequirePrivacyOptionsForm(scene.Services.Consent));
    }

    [Fact]
    public void Privacy_options_that_cannot_be_shown_are_logged_and_the_caller_hears_why()
    {
        using var scene = new ServiceScene(Driven, settings: new ServiceSettings { Consent = new ConsentSettings { Region = ConsentRegion.Other } });
        // Starts as a marker text, so a callback that was never made can be told apart from one
        // that passed null.
        string? heard = "not called";

        CMPForm.ShowPrivacyOptionsForm(scene.Services.Consent, scene.Runtime.Log, e => heard = e);
        scene.RunSeconds(0.1);

        Assert.False(CMPForm.RequirePrivacyOptionsForm(scene.Services.Consent));
        Assert.Equal("privacy options are not required here", heard);
        Assert.Contains(scene.Log.Lines, l => l.Line.Contains("CMPForm > ShowPrivacyOptionsForm === Error: privacy options are not required here", StringComparison.Ordinal));
    }
}
