/*
 * Checks which push topics are joined and left when notifications start, and which language code
 * and hour offset are stored afterwards. Most tests build a Fixture, seed the stored pair if
 * needed, call Initialize and then read the topic calls back from the recorded events. Seeding has
 * to come before Initialize, because the stored pair is what the new one is compared with.
 * VSDK.Notification keeps its state in statics, which the ServiceScene inside the Fixture resets
 * when it is built and when it is disposed. The last two tests check how a saved display language
 * name leads to a topic code.
 */
using System.Globalization;
using Ragfall.Game.VarnoSDK;
using Ragfall.Services;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class PushTopicTests
{
    private static readonly DateTimeOffset Now = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    private sealed class Fixture : IDisposable
    {
        private readonly TempDataFolder _folder = new();

        public Fixture(double offsetHours = 0, string culture = "en-GB", bool topicsFail = false, string language = "")
        {
            // The clock's zone stays UTC and only the locale carries the offset, so an expected
            // hour such as 7 can have come only from the locale.
            Scene = new ServiceScene(
                settings: new ServiceSettings { Topics = new TopicsSettings { Fail = topicsFail }, Localisation = new LocalisationSettings { Language = language } },
                time: new ManualTime(Now, TimeZoneInfo.Utc),
                locale: new FixedDeviceLocale(CultureInfo.GetCultureInfo(culture), ManualTime.Zone(offsetHours)),
                dataFolder: _folder.Path);
            // No build action is passed, so the scene adds no clock driver of its own; it has to
            // be there before Initialize runs the frames.
            ServiceClockDriver.Ensure(Scene.Runtime, Scene.Services.Clock);
        }

        public ServiceScene Scene { get; }

        public void Initialize(SystemLanguage language)
        {
            var s = Scene.Services;
            // The last argument yields 0 on every call, so nothing that depends on it can differ
            // between runs.
            VSDK.Notification.Initialize(language, null, new PushTopicServices(Scene.Store, s.Topics, s.Locale, s.Time, Scene.Runtime.Log, () => 0f));
            // A second of frames lets work that ends after the call itself finish before a test
            // reads the results.
            Scene.RunSeconds(1);
        }

        /// <summary>
        /// A null leaves its key out of the store altogether, which is how a first start or a
        /// half-stored pair is set up.
        /// </summary>
        public void Stored(string? code, int? hours)
        {
            if (code is not null) Scene.Store.SetString(VSDK.Notification.LanguageCodeKey, code);
            if (hours is int h) Scene.Store.SetInt(VSDK.Notification.TimeZoneHoursKey, h);
        }

        /// <summary>
        /// Zero is a real offset, so missing hours read as int.MinValue and a missing code as null,
        /// neither of which a stored pair in these tests uses.
        /// </summary>
        public (string? Code, int Hours) StoredPair =>
            (Scene.Store.HasKey(VSDK.Notification.LanguageCodeKey) ? Scene.Store.GetString(VSDK.Notification.LanguageCodeKey) : null,
             Scene.Store.GetInt(VSDK.Notification.TimeZoneHoursKey, int.MinValue));

        /// <summary>
        /// Gives lines such as "subscribe all-vi7" in the order they were recorded. Single throws
        /// unless an event has exactly one "topic" parameter.
        /// </summary>
        public List<string> TopicCalls => Scene.Services.Events!.Read().Events
            .Where(e => e.Source == "topics")
            .Select(e => $"{e.Name} {e.Parameters.Single(p => p.Name == "topic").Value}")
            .ToList();

        public void Dispose()
        {
            // The scene goes first because its services were given this folder, which must not be
            // deleted while they are still in use.
            Scene.Dispose();
            _folder.Dispose();
        }
    }

    /// <summary>
    /// With no stored code nothing is left and two topics are joined, one for the language and one
    /// for language plus hour. An unchanged pair is joined again without leaving anything. With en
    /// and 7 stored, Russian at offset 3 leaves all-en and all-en7 before joining all-ru and
    /// all-ru3. A code stored without hours reads as int.MinValue, hence the old name
    /// all-en-2147483648. Dutch ends up as en.
    /// </summary>
    [Theory]
    [InlineData(null, null, SystemLanguage.Vietnamese, 7, "subscribe all-vi,subscribe all-vi7", "vi", 7)]
    [InlineData(null, null, SystemLanguage.Dutch, 1, "subscribe all-en,subscribe all-en1", "en", 1)]
    [InlineData("en", 7, SystemLanguage.English, 7, "subscribe all-en,subscribe all-en7", "en", 7)]
    [InlineData("vi", 0, SystemLanguage.Vietnamese, 0, "subscribe all-vi,subscribe all-vi0", "vi", 0)]
    [InlineData(null, null, SystemLanguage.Spanish, -3, "subscribe all-es,subscribe all-es-3", "es", -3)]
    [InlineData("en", 7, SystemLanguage.Russian, 3, "unsubscribe all-en,unsubscribe all-en7,subscribe all-ru,subscribe all-ru3", "ru", 3)]
    [InlineData("en", null, SystemLanguage.English, 7, "unsubscribe all-en,unsubscribe all-en-2147483648,subscribe all-en,subscribe all-en7", "en", 7)]
    public void Topics_follow_the_language_and_hour_offset_against_the_pair_stored_last_time(
        string? storedCode, int? storedHours, SystemLanguage language, int offset, string calls, string code, int hours)
    {
        using var f = new Fixture(offset);
        f.Stored(storedCode, storedHours);

        f.Initialize(language);

        Assert.Equal(calls.Split(','), f.TopicCalls);
        Assert.Equal((code, hours), f.StoredPair);
        Assert.Equal((code, hours), (VSDK.Notification.LanguageCode, VSDK.Notification.TimeZoneHours));
        Assert.Equal(0, VSDK.Notification.UnsubscribeOkCount);
    }

    /// <summary>
    /// Both leave calls are tried and recorded, but no join follows and en with 7 stays stored.
    /// Since that pair still differs from ru with 3, a later start can see the change again.
    /// </summary>
    [Fact]
    public void When_the_old_topics_cannot_be_left_the_stored_pair_stays_and_the_change_is_found_again_next_time()
    {
        using var f = new Fixture(offsetHours: 3, topicsFail: true);
        f.Stored("en", 7);

        f.Initialize(SystemLanguage.Russian);

        Assert.Equal(["unsubscribe all-en", "unsubscribe all-en7"], f.TopicCalls);
        Assert.Equal(("en", 7), f.StoredPair);
    }

    /// <summary>
    /// Negative halves tell truncation from flooring: -3.5 gives -3 where flooring gives -4, and
    /// -0.5 gives 0 rather than -1. The 12.75 row rules out rounding, which would give 13.
    /// </summary>
    [Theory]
    [InlineData(5.5, 5)]
    [InlineData(-3.5, -3)]
    [InlineData(-0.5, 0)]
    [InlineData(12.75, 12)]
    public void The_hour_offset_is_truncated_toward_zero(double offset, int hours)
    {
        using var f = new Fixture(offset);
        f.Initialize(SystemLanguage.English);
        Assert.Equal(hours, VSDK.Notification.TimeZoneHours);
    }

    /// <summary>
    /// Unknown falls back to the vi-VN culture of the device. The Russian call comes after a
    /// completed start, so the whole record still holds just the first two topics.
    /// </summary>
    [Fact]
    public void An_undetermined_language_is_the_device_s_and_a_second_start_does_nothing()
    {
        using var f = new Fixture(offsetHours: 7, culture: "vi-VN");

        f.Initialize(SystemLanguage.Unknown);
        f.Initialize(SystemLanguage.Russian);

        Assert.Equal(["subscribe all-vi", "subscribe all-vi7"], f.TopicCalls);
        Assert.True(VSDK.Notification.IsInitialized);
    }

    /// <summary>
    /// Two lookups take part, from name to language and from language to topic code. "Chinese
    /// (Simplified)" passes the first, as the next test shows, yet still gets en from the second.
    /// "spanish" fails on its lower case and also ends as en. The trailing 0 is the fixture's
    /// default offset.
    /// </summary>
    [Theory]
    [InlineData("", "en")]
    [InlineData("Spanish", "es")]
    [InlineData("Hindi", "en")]
    [InlineData("Chinese (Simplified)", "en")]
    [InlineData("spanish", "en")]
    [InlineData("Turkish", "tr")]
    public void The_saved_display_language_decides_the_topics_through_the_analytics_start_up(string saved, string code)
    {
        using var f = new Fixture(language: saved);
        // Initialize is not called here; the AnalyticsRemote component has to start the
        // notifications itself with the saved language.
        new Ragfall.Engine.SceneObject(f.Scene.Runtime, "AnalyticsRemote").AddComponent(new AnalyticsRemote(AnalyticsRemoteServices.From(f.Scene.Services)));

        f.Scene.RunSeconds(1);

        Assert.Equal([$"subscribe all-{code}", $"subscribe all-{code}0"], f.TopicCalls);
    }

    /// <summary>
    /// English is also the result for names that are not found, so "ENGLISH", "Hindi" and the empty
    /// name all arrive there.
    /// </summary>
    [Theory]
    [InlineData("", SystemLanguage.English)]
    [InlineData("Chinese (Simplified)", SystemLanguage.ChineseSimplified)]
    [InlineData("Hindi", SystemLanguage.English)]
    [InlineData("ENGLISH", SystemLanguage.English)]
    [InlineData("Korean", SystemLanguage.Korean)]
    public void The_language_dictionary_matches_names_exactly(string saved, SystemLanguage language)
    {
        var store = new Ragfall.Engine.MemoryStore();
        store.SetString(LocalisationStore.CurrentLanguageKey, saved);
        Assert.Equal(language, LanguageDictionary.GetLanguage(new LocalisationStore(new LocalisationSettings(), store, new Ragfall.Engine.Log())));
        // Pins the size of the dictionary, so adding or removing a language means changing this
        // number too.
        Assert.Equal(15, LanguageDictionary.diclanguageCode.Count);
    }
}
