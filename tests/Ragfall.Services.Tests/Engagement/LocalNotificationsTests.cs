/*
 * Tests LocalNotifications, which schedules reminders, saves them in a folder and shows the ones
 * that are due, against real files in a temporary folder. A hand-set clock decides what is due,
 * and a recording notifier and an in-memory log capture what the user or maintainer would see.
 * Most tests build the object through Fixture, whose folder, clock, log and notifier are shared by
 * the instances it makes. A second instance therefore stands for a later run of the program, and
 * knows earlier reminders only through reminders.json.
 */
using System.Diagnostics;
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class LocalNotificationsTests
{
    private static readonly NotificationChannel Channel = new("example_channel_id", "Example Notifications", "Generic notifications", NotificationImportance.Default);
    private static readonly DateTimeOffset March10 = new(2026, 3, 10, 7, 0, 0, TimeSpan.Zero);

    private sealed class RecordingNotifier : IDesktopNotifier
    {
        public List<(string Title, string Text)> Shown { get; } = new();
        /// <summary>
        /// When set, Show throws it before recording anything, so a failed display never appears in
        /// Shown.
        /// </summary>
        public Exception? Throw { get; set; }
        public string Name => "test notifier";

        public void Show(string title, string text, NotificationImportance importance)
        {
            if (Throw is not null) throw Throw;
            Shown.Add((title, text));
        }
    }

    private sealed class Fixture(TempFolder dir, ManualTime? time = null)
    {
        public ManualTime Time { get; } = time ?? new ManualTime(March10);
        public MemoryLogSink Log { get; } = new();
        public RecordingNotifier Notifier { get; } = new();

        /// <summary>
        /// Each call builds a new instance over the same folder, clock, notifier and log. Channels
        /// are registered per instance here; passing false leaves Channel unknown to it.
        /// </summary>
        public LocalNotifications Make(bool channel = true)
        {
            var n = new LocalNotifications(new NotificationSettings(), dir.Path, Time, Notifier, new Log().AddSink(Log));
            if (channel) n.RegisterChannel(Channel);
            return n;
        }
    }

    private static LocalNotification Reminder(DateTimeOffset at, string title = "Claim your offline reward!") =>
        new(title, "Rewards are waiting", at, Color.Black, "icon_0", "icon_1");

    [Fact]
    public void A_reminder_with_the_id_of_a_pending_one_replaces_it_and_the_list_outlives_the_run()
    {
        using var dir = new TempFolder();
        var f = new Fixture(dir);
        var reminders = f.Make();

        Assert.True(reminders.Schedule(Reminder(March10.AddDays(1)), Channel.Id, 2));
        Assert.True(reminders.Schedule(Reminder(March10.AddDays(3)), Channel.Id, 3));
        // Reuses id 2 with a new title and time, so two entries must remain, not three.
        Assert.True(reminders.Schedule(Reminder(March10.AddDays(2), "newer"), Channel.Id, 2));

        // Read through a new instance, so the values checked have been through the file.
        var pending = f.Make().Pending;
        Assert.Equal([(2, "newer", March10.AddDays(2)), (3, "Claim your offline reward!", March10.AddDays(3))],
            pending.Select(p => (p.Id, p.Notification.Title, p.Notification.FireTime)));
        Assert.Equal((Color.Black, "icon_0", "icon_1"), (pending[0].Notification.Color, pending[0].Notification.SmallIcon, pending[0].Notification.LargeIcon));
        // The exact listing also proves that saving leaves no other file behind.
        Assert.Equal(["reminders.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_its_recovery_is_said()
    {
        using var dir = new TempFolder();
        // A file where the data folder should be: each reminder's save fails the same way.
        string blocked = dir.File("data");
        File.WriteAllText(blocked, "not a folder");
        var sink = new MemoryLogSink();
        var reminders = new LocalNotifications(new NotificationSettings(), blocked, new ManualTime(March10), new RecordingNotifier(), new Log().AddSink(sink));
        reminders.RegisterChannel(Channel);

        // Three saves fail in a row, for ids 2, 3 and 4, yet only one error line may be logged.
        for (int id = 2; id <= 4; id++) reminders.Schedule(Reminder(March10.AddDays(id)), Channel.Id, id);
        Assert.Single(sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("could not save", StringComparison.Ordinal));

        // Putting a real folder at the same path lets the next save succeed without rebuilding the
        // object, which must then log the recovery.
        File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        reminders.Schedule(Reminder(March10.AddDays(5)), Channel.Id, 5);
        Assert.True(sink.Contains("again", LogLevel.Info), "the recovery was not said");
        Assert.True(File.Exists(Path.Combine(blocked, "reminders.json")));
    }

    [Fact]
    public void A_reminder_on_a_channel_never_registered_is_refused()
    {
        using var dir = new TempFolder();
        var f = new Fixture(dir);
        var reminders = f.Make(channel: false);

        Assert.False(reminders.Schedule(Reminder(March10.AddDays(1)), Channel.Id, 2));

        Assert.Empty(reminders.Pending);
        Assert.True(f.Log.Contains("was never registered", LogLevel.Warning));
    }

    [Fact]
    public void Due_reminders_are_shown_once_with_the_same_text_shown_once_and_the_rest_stay_pending()
    {
        using var dir = new TempFolder();
        var f = new Fixture(dir);
        var reminders = f.Make();
        reminders.Schedule(Reminder(March10.AddDays(1)), Channel.Id, 2);
        reminders.Schedule(Reminder(March10.AddDays(3)), Channel.Id, 3);
        reminders.Schedule(Reminder(March10.AddDays(7)), Channel.Id, 4);

        // Exactly the fire time of reminder 3, so a reminder counts as due at that instant. Ids 2
        // and 3 are due; id 4, on day seven, is not.
        f.Time.Now = March10.AddDays(3);
        var later = f.Make();
        // Counts due reminders, not messages: two are due, but their identical title and text give
        // a single entry in Shown.
        Assert.Equal(2, later.ShowDue());
        Assert.Equal(0, later.ShowDue());

        Assert.Equal([("Claim your offline reward!", "Rewards are waiting")], f.Notifier.Shown);
        // A third instance sees only id 4, so the removal of shown reminders was saved.
        Assert.Equal([4], f.Make().Pending.Select(p => p.Id));
    }

    [Fact]
    public void Without_a_notification_tool_or_when_it_fails_a_due_reminder_goes_to_the_log()
    {
        using var dir = new TempFolder();
        var f = new Fixture(dir);
        var reminders = f.Make();
        // Fires at the clock's current time, so it is due at once.
        reminders.Schedule(Reminder(March10), Channel.Id, 2);
        f.Notifier.Throw = new InvalidOperationException("no notification daemon");

        // Still counted as handled although the notifier threw; the log carries its text instead.
        Assert.Equal(1, reminders.ShowDue());

        Assert.True(f.Log.Contains("could not show reminder 2: no notification daemon", LogLevel.Warning));
        Assert.True(f.Log.Contains("reminder 2 is due: \"Claim your offline reward!\": \"Rewards are waiting", LogLevel.Info));
    }

    /// <summary>
    /// The cases are text that is not JSON, a root that is an array, one good entry beside one with
    /// a non-numeric id, and an unreadable time. Only the third keeps an entry.
    /// </summary>
    [Theory]
    [InlineData("not json at all", 0)]
    [InlineData("[]", 0)]
    [InlineData("{\"notifications\": [{\"id\": 3, \"channel\": \"example_channel_id\", \"title\": \"t\", \"text\": \"x\", \"fire_time\": \"2026-03-13T08:00:00.0000000+00:00\"}, {\"id\": \"two\"}]}", 1)]
    [InlineData("{\"notifications\": [{\"id\": 3, \"channel\": \"c\", \"title\": \"t\", \"text\": \"x\", \"fire_time\": \"tomorrow\"}]}", 0)]
    public void A_damaged_file_is_kept_aside_and_reported_and_what_could_be_read_is_kept(string content, int kept)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("reminders.json"), content);
        var f = new Fixture(dir);

        var reminders = f.Make();
        Assert.Equal(kept, reminders.Pending.Count);

        string aside = Assert.Single(Directory.GetFiles(dir.Path, "reminders.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(f.Log.Contains("is damaged", LogLevel.Warning));
        // Id 2 differs from the surviving id 3, so it adds an entry instead of replacing one: 1
        // kept becomes 2.
        Assert.True(reminders.Schedule(Reminder(March10.AddDays(1)), Channel.Id, 2));
        Assert.Equal(kept + 1, reminders.Pending.Count);
    }

    [Fact]
    public void A_fifo_in_place_of_the_file_is_kept_aside_without_opening_it()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        SpecialFiles.MakeFifo(dir.File("reminders.json"));
        var f = new Fixture(dir);

        // Opening a FIFO for reading normally blocks until a writer appears, and none does here,
        // so an attempt to read it would hang the test.
        Assert.Empty(f.Make().Pending);

        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "reminders.json.damaged-*"));
    }
}
