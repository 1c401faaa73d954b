/*
 * Starts play through the real dispatcher, then checks what the desktop services left on disk: the
 * event file, the reminders, the log and the player's store. Play performs one complete start and
 * quit, and a test may call it several times on the same data folder to act as successive
 * launches. Game state is static, so it is reset around each run, and the collection attribute
 * keeps the class from running beside others in that collection.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragfall.Engine;
using Ragfall.Engine.Raylib;
using Ragfall.Services;

namespace Ragfall.Game.Tests;

/// <summary>
/// Play as the executable wires it, with the window swapped for the headless host running the
/// real game scene: the desktop services must be the ones the game runs.
/// </summary>
[Collection(UIRootCollection.Name)]
public sealed class PlayServicesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ragfall-play-services-").FullName;
    private readonly StringWriter _stderr = new();

    private string DataDir => Path.Combine(_root, "data");
    private string LogText => File.ReadAllText(Path.Combine(DataDir, DataFolders.LogFileName));
    private string RemindersPath => Path.Combine(DataDir, "reminders.json");

    public void Dispose()
    {
        // Static state outlives this instance, so it is cleared before another test can pick it
        // up.
        GameStatics.Reset();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Plays for a few seconds in the headless host and quits, as the bot's last frame does.</summary>
    private int Play(double seconds = 2, string settings = "")
    {
        // Makes a second call behave like a new process: only the files in the data folder carry
        // over from the previous run.
        GameStatics.Reset();
        // The folder has to exist before the settings file is written into it. The extra settings
        // text is pasted behind the notifications block, so a non-empty value must begin with a
        // comma, as in `, "localisation": { ... }`.
        Directory.CreateDirectory(DataDir);
        // Due reminders go to the log, never to this machine's desktop.
        File.WriteAllText(Path.Combine(DataDir, DataFolders.SettingsFileName), $$"""{ "notifications": { "desktop": false } {{settings}} }""");
        return new CommandDispatcher(TextWriter.Null, _stderr, RunHeadless).Run(["--data-dir", DataDir, "--seed", "5"]);

        int RunHeadless(WindowHostOptions o)
        {
            var host = new HeadlessHost(o.SceneBuilder, o.Store, o.Seed, o.Log).Start();
            host.RunSeconds(seconds);
            // Quit is followed by one more frame so that the request can take effect before the
            // host is left. The reminders file is expected to exist after that.
            host.Runtime.Quit();
            host.RunFrame();
            return 0;
        }
    }

    [Fact]
    public void The_game_runs_the_stand_ins_topics_and_analytics_reach_the_event_file_and_quitting_schedules_the_reminders()
    {
        Assert.Equal(0, Play());

        var events = EventFile.InDataFolder(DataDir).Read();
        Assert.Empty(events.Damaged);
        var topics = events.Events.Where(e => e.Source == LocalTopics.Source).ToList();
        // One start subscribes to exactly two topics, and the first begins with "all-" and ends in
        // a language code.
        Assert.Equal(2, topics.Count);
        Assert.All(topics, e => Assert.Equal(("subscribe", "ok"), (e.Name, e.Parameters.Single(p => p.Name == "result").Value)));
        Assert.StartsWith("all-", topics[0].Parameters.Single(p => p.Name == "topic").Value);

        using var reminders = JsonDocument.Parse(File.ReadAllText(RemindersPath));
        Assert.Equal([2, 3, 4], reminders.RootElement.GetProperty("notifications").EnumerateArray().Select(n => n.GetProperty("id").GetInt32()));
        Assert.DoesNotContain("[warn] reminders", LogText);
        Assert.DoesNotContain("[error] AnalyticsRemote", LogText);
        Assert.Equal("", _stderr.ToString());
    }

    [Fact]
    public void A_reminder_whose_time_has_come_is_shown_once_at_the_next_start()
    {
        Assert.Equal(0, Play(0.5));
        // The player stays away until reminder 2's time has passed.
        var stored = JsonNode.Parse(File.ReadAllText(RemindersPath))!;
        // Confirms that the first entry really is reminder 2 before its time is moved, since the
        // log check below looks for that id.
        Assert.Equal(2, (int)stored["notifications"]![0]!["id"]!);
        stored["notifications"]![0]!["fire_time"] = "2020-01-01T08:00:00.0000000+00:00";
        File.WriteAllText(RemindersPath, stored.ToJsonString());

        // The first of these starts finds the reminder overdue and shows it. The second proves
        // that it is not shown again, so the log must hold a single match after both.
        Assert.Equal(0, Play(0.5));
        Assert.Equal(0, Play(0.5));

        Assert.Equal(1, LogText.Split('\n').Count(l => l.Contains("reminders: reminder 2 is due: \"Claim your offline reward!\"", StringComparison.Ordinal)));
        Assert.DoesNotContain("reminder 3 is due", LogText);
    }

    [Fact]
    public void The_services_keep_their_state_in_the_player_s_store_and_follow_the_settings()
    {
        Assert.Equal(0, Play(1, settings: """, "localisation": { "language": "Spanish" }"""));

        // The scopes close the database before Dispose deletes the folder it lies in.
        using (var log = new Log())
        using (var store = SqliteStore.Open(Path.Combine(DataDir, SqliteStore.FileName), log))
        {
            Assert.Equal("Spanish", store.GetString(LocalisationStore.CurrentLanguageKey));
            // The one language setting is stored twice in different forms: the name "Spanish"
            // under the game's key and the code "es" under the notification key.
            Assert.Equal("es", store.GetString(VarnoSDK.VSDK.Notification.LanguageCodeKey));
        }
        var topics = EventFile.InDataFolder(DataDir).Read().Events.Select(e => e.Parameters.Single(p => p.Name == "topic").Value).ToList();
        Assert.Equal("all-es", topics[0]);
        // The second topic only has to start with the same text, so it may carry a suffix.
        Assert.StartsWith("all-es", topics[1]);
    }
}
