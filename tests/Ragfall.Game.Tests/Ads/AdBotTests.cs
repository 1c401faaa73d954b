/*
 * Lets an AutoPlayer play the game scene on a manual clock and checks how it handles consent
 * questions and ads. BotRun hands the same bot to the launch options and wraps the input source
 * with it, then steps the runtime a sixtieth of a second at a time. The test judges the run by log
 * text, stored values and recorded attribution events. GameStatics is reset before and after a
 * run, because that state outlives a single runtime.
 */
using System.Globalization;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Ads;

[Collection(UIRootCollection.Name)]
public class AdBotTests
{
    private sealed class BotRun : IDisposable
    {
        private readonly ManualClock _clock = new();

        /// <summary>
        /// Store, Attribution and LogSink have property initialisers, which run before this body,
        /// so they are ready for use here. Bot and Desktop must be assigned before the services and
        /// the runtime that take them.
        /// </summary>
        public BotRun(int seed, AdNetworkSettings? ads = null)
        {
            GameStatics.Reset();
            var log = new Log();
            log.AddSink(LogSink);
            Bot = new AutoPlayer();
            // The fixed locale and UTC keep the machine's own region out of the run. Store is also
            // given to the runtime below, so the test reads one set of values whichever side wrote
            // them.
            Desktop = DesktopServices.Create(new ServiceSettings { Ads = ads ?? new AdNetworkSettings(), Notifications = new NotificationSettings { DesktopNotifications = false } },
                Store, log, seed, locale: new FixedDeviceLocale(CultureInfo.GetCultureInfo("en-GB"), TimeZoneInfo.Utc), analytics: new RecordingAnalytics(), attribution: Attribution);
            var services = new GameServices
            {
                Analytics = Desktop.Analytics,
                StorePage = new StorePage(new RecordingUrlOpener()),
                Launch = new LaunchOptions { AutoPlayer = Bot },
                Desktop = Desktop,
            };
            Runtime = new Runtime(new RuntimeOptions
            {
                Clock = _clock,
                Store = Store,
                InputSource = Bot.Wrap(new NullInputSource()),
                SceneBuilder = new GameSceneBuilder(services, LevelPlay.LevelGame.Levels(3000, 3000, 3000, 3000)),
                Log = log,
                Seed = seed,
                RethrowHookErrors = true,
            });
            Runtime.Scenes.LoadNow(0);
        }

        public AutoPlayer Bot { get; }
        public Runtime Runtime { get; }
        public DesktopServices Desktop { get; }
        public MemoryStore Store { get; } = new();
        public RecordingAttribution Attribution { get; } = new();
        public MemoryLogSink LogSink { get; } = new();

        public void RunSeconds(double seconds)
        {
            // The cast drops part frames: 90 seconds is 5400 frames, and anything under a sixtieth
            // runs none.
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                _clock.Advance(1.0 / 60.0);
                Runtime.Frame();
            }
        }

        /// <summary>Plays until <paramref name="done"/> holds, checked each second, for at most <paramref name="maxSeconds"/>.</summary>
        public void RunUntil(Func<bool> done, double maxSeconds)
        {
            // The condition is tested before each second, so one that already holds runs nothing.
            // Running out of time is not reported; the caller has to assert the result.
            for (double t = 0; t < maxSeconds && !done(); t += 1) RunSeconds(1);
        }

        /// <summary>
        /// Counts matching lines, not matches: a line holding the text twice adds one.
        /// </summary>
        public int Logged(string text) => LogSink.Lines.Count(l => l.Line.Contains(text, StringComparison.Ordinal));

        public void Dispose()
        {
            // The runtime goes first, so whatever its shutdown does to the statics is cleared by
            // the reset.
            Runtime.Dispose();
            GameStatics.Reset();
        }
    }

    [Fact]
    public void The_bot_answers_both_consent_questions_with_yes_watches_the_bonus_videos_to_the_end_closes_interstitials_and_plays_on()
    {
        // A seed whose run has a win the bot takes the bonus on within the 90 s.
        using var run = new BotRun(seed: 9);

        // The bot takes the bonus on about half of its wins, so how long that takes depends on the scores.
        run.RunSeconds(90);
        // With the 90 seconds above, a run lasts 330 game seconds at most. The wait needs both a
        // reward and a closed interstitial.
        run.RunUntil(() => run.Logged("ZUVMediation > rewarded video rewarded") >= 1 && run.Logged("closing the Interstitial ad") >= 1, 240);

        Assert.Equal(LocalConsent.Agreed, run.Store.GetString(LocalConsent.ChoiceKey, ""));
        // The default of 0 means a key that was never written fails just as a refusal would.
        Assert.Equal((1, 1), (run.Store.GetInt(PopupGDPR.RateKey, 0), run.Store.GetInt(PopupGDPR.ValueKey, 0)));
        Assert.True(run.Desktop.Ads.IsStarted);
        Assert.True(run.Bot.Wins + run.Bot.Losses >= 2, $"{run.Bot.Wins} wins and {run.Bot.Losses} losses");
        Assert.True(run.Logged("taking the video bonus") >= 1, $"the bot never took a bonus in {run.Bot.Wins} wins and {run.Bot.Losses} losses");
        // Every bonus taken must have paid out by the time the run stops, so ending in the middle
        // of a video would fail here.
        Assert.Equal(run.Logged("taking the video bonus"), run.Logged("ZUVMediation > rewarded video rewarded"));
        Assert.Equal(0, run.Logged("rewarded video closed before its end"));
        Assert.True(run.Logged("closing the Interstitial ad") >= 1, "the bot never closed an interstitial");
        Assert.Contains(run.Attribution.Events, e => e.Name.EndsWith(" rw at bonus_coin_win", StringComparison.Ordinal));
        Assert.Contains(run.Attribution.Events, e => e.Name.EndsWith(" int at next_level", StringComparison.Ordinal));
    }
}
