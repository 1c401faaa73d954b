using System.Globalization;
using Ragfall.Services;

namespace Ragfall.Game.VarnoSDK;

/// <summary>The in-house service library's entry points.</summary>
public static partial class VSDK
{
    /// <summary>
    /// Keeps the device in two broadcast push topics, one per language ("all-" + code) and one per
    /// language and UTC hour offset ("all-" + code + hours), in step with the player's language and
    /// time zone. At start-up it compares them with the pair stored at the last subscription:
    /// unchanged or first run, it subscribes; changed, it leaves both old topics first and
    /// subscribes to the new ones once both have been left. One state for the whole run.
    /// </summary>
    public static class Notification
    {
        public const string LanguageCodeKey = "Notification.LanguageCode";
        public const string TimeZoneHoursKey = "Notification.TimeZoneHours";

        /// <summary>What the stored hour offset reads as when none was ever stored.</summary>
        public const int NoTimeZoneHours = int.MinValue;

        public static readonly IReadOnlyDictionary<SystemLanguage, string> SupportedLanguages = new Dictionary<SystemLanguage, string>
        {
            [SystemLanguage.English] = "en",
            [SystemLanguage.Russian] = "ru",
            [SystemLanguage.Korean] = "ko",
            [SystemLanguage.Japanese] = "ja",
            [SystemLanguage.Chinese] = "zh",
            [SystemLanguage.Spanish] = "es",
            [SystemLanguage.Vietnamese] = "vi",
            [SystemLanguage.Thai] = "th",
            [SystemLanguage.German] = "de",
            [SystemLanguage.Portuguese] = "pt",
            [SystemLanguage.Italian] = "it",
            [SystemLanguage.Indonesian] = "id",
            [SystemLanguage.Turkish] = "tr",
            [SystemLanguage.French] = "fr",
        };

        private static PushTopicServices? _services;
        private static int unsubscribeOkCount;

        public static bool IsInitialized { get; private set; }

        /// <summary>Real seconds since start at which <see cref="Initialize"/> completed.</summary>
        public static float InitTime { get; private set; }

        /// <summary>Turns on the two diagnostic log lines; nothing in the game sets it.</summary>
        public static bool IsDebug { get; set; }

        public static string LanguageCode { get; private set; } = "";

        public static int TimeZoneHours { get; private set; }

        /// <summary>Successful unsubscriptions counted so far in the current change.</summary>
        public static int UnsubscribeOkCount => unsubscribeOkCount;

        /// <summary>The language code of the last subscription, read from the store on every access; null when none was stored.</summary>
        public static string? SubscribedLanguageCode
        {
            get => Store.HasKey(LanguageCodeKey) ? Store.GetString(LanguageCodeKey) : null;
            set
            {
                if (value is null) Store.DeleteKey(LanguageCodeKey);
                else Store.SetString(LanguageCodeKey, value);
            }
        }

        /// <summary>The hour offset of the last subscription, read from the store on every access; <see cref="NoTimeZoneHours"/> when none was stored.</summary>
        public static int SubscribedTimeZoneHours
        {
            get => Store.GetInt(TimeZoneHoursKey, NoTimeZoneHours);
            set => Store.SetInt(TimeZoneHoursKey, value);
        }

        private static Ragfall.Engine.IKeyValueStore Store =>
            (_services ?? throw new InvalidOperationException("the push topics have not been initialised yet")).Store;

        public static string LanguageTopic(string code) => "all-" + code;

        public static string ZoneTopic(string code, int hours) => "all-" + code + hours.ToString(CultureInfo.InvariantCulture);

        /// <summary>Works out the current topics and subscribes, or leaves the old ones first; later calls return at once.</summary>
        public static void Initialize(SystemLanguage language, TimeZoneInfo? timeZone, PushTopicServices services)
        {
            ArgumentNullException.ThrowIfNull(services);
            if (IsInitialized) return;
            _services = services;
            if (language == SystemLanguage.Unknown) language = services.Locale.Language;
            LanguageCode = SupportedLanguages.TryGetValue(language, out var code) ? code : "en";
            timeZone ??= services.Locale.TimeZone;
            // TimeSpan.Hours truncates toward zero: +5:30 is 5, -3:30 is -3.
            TimeZoneHours = timeZone.GetUtcOffset(services.Time.GetUtcNow()).Hours;
            if (IsDebug)
                services.Log.Debug($"Initialize Notification: languageCode = {LanguageCode}, timeZoneHours = {TimeZoneHours}, SubscribedLanguageCode = {SubscribedLanguageCode}, SubscribedTimeZoneHours = {SubscribedTimeZoneHours}");

            string? stored = SubscribedLanguageCode;
            int storedHours = SubscribedTimeZoneHours;
            if (string.IsNullOrEmpty(stored) || (stored == LanguageCode && storedHours == TimeZoneHours))
            {
                SubscribeNew();
            }
            else
            {
                // The stored pair stays until both old topics have been left.
                UnsubscribeAsync(LanguageTopic(stored), CheckUnsubscribeOk);
                UnsubscribeAsync(ZoneTopic(stored, storedHours), CheckUnsubscribeOk);
            }
            IsInitialized = true;
            InitTime = services.RealtimeSinceStartup();
        }

        /// <summary>Stores the current pair and joins its two topics.</summary>
        public static void SubscribeNew()
        {
            SubscribedLanguageCode = LanguageCode;
            SubscribedTimeZoneHours = TimeZoneHours;
            SubscribeAsync(LanguageTopic(LanguageCode), null);
            SubscribeAsync(ZoneTopic(LanguageCode, TimeZoneHours), null);
        }

        /// <summary>Counts a left topic; the second one completes the change.</summary>
        public static void CheckUnsubscribeOk(bool complete, string error)
        {
            if (!complete) return;
            if (unsubscribeOkCount++ != 1) return;
            unsubscribeOkCount = 0;
            if (IsDebug) _services?.Log.Debug("Unsubscribe Ok");
            SubscribeNew();
        }

        public static void SubscribeAsync(string topic, Action<bool, string>? onFinish) =>
            Topics.Subscribe(topic, result => ActiveFinishEvent(onFinish, result, "subscribe"));

        public static void UnsubscribeAsync(string topic, Action<bool, string>? onFinish) =>
            Topics.Unsubscribe(topic, result => ActiveFinishEvent(onFinish, result, "unsubscribe"));

        /// <summary>Hands a topic call's outcome to its callback, on the main thread.</summary>
        public static void ActiveFinishEvent(Action<bool, string>? onFinish, TopicResult result, string operation)
        {
            ArgumentNullException.ThrowIfNull(result);
            if (IsDebug) _services?.Log.Debug($"Notification: {operation} {(result.Complete ? "done" : "failed: " + result.Error)}");
            onFinish?.Invoke(result.Complete, result.Error ?? "");
        }

        private static LocalTopics Topics =>
            (_services ?? throw new InvalidOperationException("the push topics have not been initialised yet")).Topics;

        /// <summary>Back to the state of a fresh process, for tests that start the game again.</summary>
        internal static void ResetStatics()
        {
            _services = null;
            unsubscribeOkCount = 0;
            IsInitialized = false;
            InitTime = 0;
            IsDebug = false;
            LanguageCode = "";
            TimeZoneHours = 0;
        }
    }
}
