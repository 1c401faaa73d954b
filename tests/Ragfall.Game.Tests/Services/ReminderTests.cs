/*
 * Checks the three offline-reward reminders that NotificationController schedules when the game is
 * paused or quits. Each Fixture sets a manual clock to a local leave time in a chosen zone and
 * builds a scene holding the controller; the tests then send pause, focus and quit signals and
 * read the pending list. Every Fixture has a fresh in-memory store, so reminders pass from one to
 * the next only through a shared data folder.
 */
using System.Globalization;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class ReminderTests
{
    private sealed class Fixture : IDisposable
    {
        private readonly TempDataFolder? _ownFolder;

        public Fixture(string localLeaveTime, double zoneHours = 0, string? dataFolder = null)
        {
            var zone = ManualTime.Zone(zoneHours);
            var local = DateTime.ParseExact(localLeaveTime, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            // ParseExact gives a DateTime of unspecified kind, which DateTimeOffset accepts with
            // any offset. 01:30 on 10 March at +9 is therefore 16:30 UTC on the 9th.
            Time = new ManualTime(new DateTimeOffset(local, zone.BaseUtcOffset), zone);
            // Only a folder made here is kept in _ownFolder, so Dispose never deletes one that the
            // caller passed in and may use again.
            if (dataFolder is null) _ownFolder = new TempDataFolder();
            Folder = dataFolder ?? _ownFolder!.Path;
            // The build action works through its own scene argument, because the Scene property is
            // not set until this constructor call returns.
            Scene = new ServiceScene((scene, runtime) =>
                new SceneObject(runtime, "NotificationController").AddComponent(new NotificationController(scene.Services.Notifications, scene.Services.Time)),
                time: Time, dataFolder: Folder);
        }

        public ManualTime Time { get; }
        public string Folder { get; }
        public ServiceScene Scene { get; }

        /// <summary>
        /// The zzz part prints the offset, so a reminder at the right hour in the wrong zone does
        /// not match.
        /// </summary>
        public List<(int Id, string FireTime)> Pending => Scene.Services.Notifications.Pending
            .Select(p => (p.Id, p.Notification.FireTime.ToString("yyyy-MM-dd HH:mm zzz", CultureInfo.InvariantCulture)))
            .ToList();

        public void Dispose()
        {
            Scene.Dispose();
            _ownFolder?.Dispose();
        }
    }

    /// <summary>
    /// Reminders fall one, three and seven days after the local leave date. Leaving at 07:00 still
    /// gives 08:00 on the next day, not an hour later. The last two rows leave on 10 March local
    /// time while the UTC date is the 9th or the 11th, so counting from the UTC day would shift
    /// their results by a day.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 07:00", 0, "2026-03-11 08:00 +00:00", "2026-03-13 08:00 +00:00", "2026-03-17 08:00 +00:00")]
    [InlineData("2026-03-10 23:30", 0, "2026-03-11 08:00 +00:00", "2026-03-13 08:00 +00:00", "2026-03-17 08:00 +00:00")]
    [InlineData("2026-03-10 00:10", 0, "2026-03-11 08:00 +00:00", "2026-03-13 08:00 +00:00", "2026-03-17 08:00 +00:00")]
    [InlineData("2026-01-31 21:00", 0, "2026-02-01 08:00 +00:00", "2026-02-03 08:00 +00:00", "2026-02-07 08:00 +00:00")]
    [InlineData("2026-02-28 23:59", 0, "2026-03-01 08:00 +00:00", "2026-03-03 08:00 +00:00", "2026-03-07 08:00 +00:00")]
    [InlineData("2026-12-30 12:00", 0, "2026-12-31 08:00 +00:00", "2027-01-02 08:00 +00:00", "2027-01-06 08:00 +00:00")]
    [InlineData("2026-03-10 01:30", 9, "2026-03-11 08:00 +09:00", "2026-03-13 08:00 +09:00", "2026-03-17 08:00 +09:00")]
    [InlineData("2026-03-10 22:30", -5, "2026-03-11 08:00 -05:00", "2026-03-13 08:00 -05:00", "2026-03-17 08:00 -05:00")]
    public void Leaving_schedules_three_reminders_at_eight_in_the_morning_counted_from_the_local_day(string leftAt, double zone, string id2, string id3, string id4)
    {
        using var f = new Fixture(leftAt, zone);

        f.Scene.Runtime.SetPaused(true);

        Assert.Equal([(2, id2), (3, id3), (4, id4)], f.Pending);
        var reminder = f.Scene.Services.Notifications.Pending[0];
        Assert.Equal(("example_channel_id", "Claim your offline reward!", Color.Black, "icon_0", "icon_1"),
            (reminder.ChannelId, reminder.Notification.Title, reminder.Notification.Color, reminder.Notification.SmallIcon, reminder.Notification.LargeIcon));
        Assert.Equal(("Example Notifications", "Generic notifications", NotificationImportance.Default),
            f.Scene.Services.Notifications.Channels.Select(c => (c.Name, c.Description, c.Importance)).Single());
    }

    /// <summary>
    /// Five days on, the clock stands at 15 March, which gives the 16th, 18th and 22nd. Pausing and
    /// then quitting are two leave signals, yet ids 2 to 4 appear once each, so a new schedule
    /// replaces the old one instead of adding to it.
    /// </summary>
    [Fact]
    public void Leaving_again_on_a_later_day_moves_all_three_and_never_more_than_three_are_pending()
    {
        using var f = new Fixture("2026-03-10 07:00");
        f.Scene.Runtime.SetFocused(false);
        f.Scene.Runtime.SetFocused(true);

        f.Time.Now = f.Time.Now.AddDays(5);
        f.Scene.Runtime.SetPaused(true);
        f.Scene.Runtime.Quit();

        Assert.Equal([(2, "2026-03-16 08:00 +00:00"), (3, "2026-03-18 08:00 +00:00"), (4, "2026-03-22 08:00 +00:00")], f.Pending);
    }

    /// <summary>
    /// Quitting on the 10th leaves reminders for the 11th, 13th and 17th at 08:00. At 09:00 on the
    /// 11th only id 2 is due, so it is shown and 3 and 4 stay pending. No reminder falls between
    /// 09:00 and 09:30, so anything shown by the third fixture would be a repeat.
    /// </summary>
    [Fact]
    public void Coming_back_after_a_reminder_s_time_shows_it_once_and_the_rest_wait()
    {
        using var folder = new TempDataFolder();
        using (var first = new Fixture("2026-03-10 20:00", dataFolder: folder.Path))
            first.Scene.Runtime.Quit();

        using (var later = new Fixture("2026-03-11 09:00", dataFolder: folder.Path))
        {
            Assert.Equal([("Claim your offline reward!", "Fizzo Dribo collected a lot of rewards waiting for you to claim, master. Get them now!")], later.Scene.Notifier.Shown);
            Assert.Equal([3, 4], later.Pending.Select(p => p.Id));
            later.Scene.Runtime.SetFocused(false);
        }

        using var next = new Fixture("2026-03-11 09:30", dataFolder: folder.Path);
        Assert.Empty(next.Scene.Notifier.Shown);
    }

    /// <summary>
    /// Reloading runs the build action again and adds a second controller. The extra frame gives
    /// the copy time to go before the controllers are counted, and the three pending reminders show
    /// that the survivor still reacts to a pause.
    /// </summary>
    [Fact]
    public void A_copy_from_a_reloaded_scene_removes_itself_and_the_first_keeps_scheduling()
    {
        using var f = new Fixture("2026-03-10 07:00");
        var first = NotificationController.instance;

        f.Scene.Reload();
        f.Scene.RunFrames(1);
        f.Scene.Runtime.SetPaused(true);

        Assert.Same(first, NotificationController.instance);
        Assert.Single(f.Scene.Runtime.FindObjectsOfType<NotificationController>());
        Assert.Equal(3, f.Pending.Count);
    }
}
