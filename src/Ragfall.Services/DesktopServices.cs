using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// Every desktop stand-in, built from one set of settings and sharing one <see cref="ServiceClock"/>,
/// one event file and the player's store. The game advances <see cref="Clock"/> once a frame.
/// </summary>
public sealed class DesktopServices
{
    private DesktopServices(ServiceSettings settings, ServiceClock clock, EventFile? events, TimeProvider time, IDeviceLocale locale)
    {
        Settings = settings;
        Clock = clock;
        Events = events;
        Time = time;
        Locale = locale;
    }

    public ServiceSettings Settings { get; }
    public ServiceClock Clock { get; }

    /// <summary>The local event file; null on a run that keeps nothing on disk.</summary>
    public EventFile? Events { get; }

    /// <summary>The wall clock of reminders and update checks.</summary>
    public TimeProvider Time { get; }

    public IDeviceLocale Locale { get; }

    public required IAnalytics Analytics { get; init; }
    public required IAttribution Attribution { get; init; }
    public required HouseAdStage AdStage { get; init; }
    public required LocalAdNetwork Ads { get; init; }
    public required LocalAppOpenAds AppOpenAds { get; init; }
    public required LocalConsent Consent { get; init; }
    public required LocalTopics Topics { get; init; }
    public required LocalNotifications Notifications { get; init; }
    public required LocalStoreUpdate StoreUpdate { get; init; }
    public required LocalisationStore Localisation { get; init; }

    /// <summary>
    /// Stand-ins that keep everything in memory and reach nothing outside: no files, no desktop
    /// notifications, English in UTC; for tests and headless runs. Analytics and attribution record.
    /// </summary>
    public static DesktopServices InMemory(IKeyValueStore? store = null, Log? log = null, int seed = 1, TimeProvider? time = null) =>
        Create(new ServiceSettings { Notifications = new NotificationSettings { DesktopNotifications = false } },
            store ?? new MemoryStore(), log ?? new Log(), seed, dataFolder: null, time,
            new FixedDeviceLocale(System.Globalization.CultureInfo.GetCultureInfo("en-GB"), TimeZoneInfo.Utc),
            analytics: new RecordingAnalytics(), attribution: new RecordingAttribution());

    /// <summary>Every stand-in, built from the settings over the player's store.</summary>
    /// <param name="seed">seeds the ads' fill and creatives, so a run with the same seed repeats</param>
    /// <param name="dataFolder">where events and reminders are kept; null keeps them in memory and the log</param>
    /// <param name="notifier">shows due reminders; by default the desktop's notify-send when PATH has one</param>
    /// <param name="analytics">replaces the local analytics (a test's recording one); by default events go to the event file</param>
    /// <param name="attribution">replaces the local attribution likewise</param>
    public static DesktopServices Create(ServiceSettings settings, IKeyValueStore store, Log log, int seed, string? dataFolder = null,
        TimeProvider? time = null, IDeviceLocale? locale = null, IDesktopNotifier? notifier = null, Version? installedVersion = null,
        IAnalytics? analytics = null, IAttribution? attribution = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        time ??= TimeProvider.System;
        var clock = new ServiceClock(log);
        var events = dataFolder is null ? null : EventFile.InDataFolder(dataFolder, time);
        var stage = new HouseAdStage(log);
        notifier ??= settings.Notifications.DesktopNotifications ? NotifySendNotifier.Find(Environment.GetEnvironmentVariable("PATH"), log) : null;
        installedVersion ??= typeof(DesktopServices).Assembly.GetName().Version ?? new Version(1, 0);
        return new DesktopServices(settings, clock, events, time, locale ?? new SystemDeviceLocale())
        {
            Analytics = analytics ?? new LocalAnalytics(settings.Analytics, clock, events, log),
            Attribution = attribution ?? new LocalAttribution(settings.Attribution, events, log),
            AdStage = stage,
            Ads = new LocalAdNetwork(settings.Ads, clock, stage, store, log, new GameRandom(seed)),
            AppOpenAds = new LocalAppOpenAds(settings.Ads, clock, stage, log, new GameRandom(unchecked(seed * 31 + 7))),
            Consent = new LocalConsent(settings.Consent, clock, store, log),
            Topics = new LocalTopics(settings.Topics, clock, events, log),
            Notifications = new LocalNotifications(settings.Notifications, dataFolder, time, notifier, log),
            StoreUpdate = new LocalStoreUpdate(settings.Update, installedVersion, clock, log),
            Localisation = new LocalisationStore(settings.Localisation, store, log),
        };
    }
}
