using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// Whenever the player leaves the game (the window loses focus or is minimised, or the game
/// quits) schedules three reminders inviting them back: the next morning, three days later and a
/// week later, each at 08:00 local time, under the ids 2, 3 and 4, so leaving again replaces them.
/// On the desktop nothing shows a reminder while the game is closed, so the ones that have come
/// due are shown when the game starts and when the player comes back.
/// </summary>
public sealed class NotificationController : Behaviour
{
    public const string ChannelId = "example_channel_id";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";
    private static readonly TimeSpan ReminderHour = TimeSpan.FromHours(8);

    public static NotificationController? instance;

    /// <summary>The reminders' channel has been registered in this run.</summary>
    public static bool initialized;

    private readonly LocalNotifications _notifications;
    private readonly TimeProvider _time;
    private bool _duplicate;

    public NotificationController(LocalNotifications notifications, TimeProvider time)
    {
        _notifications = notifications ?? throw new ArgumentNullException(nameof(notifications));
        _time = time ?? throw new ArgumentNullException(nameof(time));
    }

    public string title = "Claim your offline reward!";
    public string content = "Fizzo Dribo collected a lot of rewards waiting for you to claim, master. Get them now!";

    protected override void Awake()
    {
        if (instance is { } live && live != this && !live.IsDestroyed && !live.SceneObject.IsDestroyed && live.Runtime == Runtime)
        {
            // A copy from a reloaded scene: the first controller stays, this one goes at the end of the frame.
            _duplicate = true;
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
        _notifications.ShowDue();
    }

    /// <summary>Schedules the three reminders, counted from today in local time.</summary>
    public void Send()
    {
        var today = TimeZoneInfo.ConvertTime(_time.GetUtcNow(), _time.LocalTimeZone).Date;
        SendNotification(2, At(today.AddDays(1)), title, content, Color.Black);
        SendNotification(3, At(today.AddDays(3)), title, content, Color.Black);
        SendNotification(4, At(today.AddDays(7)), title, content, Color.Black);
    }

    // 08:00 on that day in the local zone; on the rare day whose 08:00 a clock change skips, the hour after.
    private DateTimeOffset At(DateTime day)
    {
        var zone = _time.LocalTimeZone;
        var local = DateTime.SpecifyKind(day + ReminderHour, DateTimeKind.Unspecified);
        while (zone.IsInvalidTime(local)) local = local.AddHours(1);
        return new DateTimeOffset(local, zone.GetUtcOffset(local));
    }

    public void SendNotification(int id, DateTimeOffset fireTime, string title, string message, Color color)
    {
        Initialize();
        var reminder = new LocalNotification(title, message, fireTime, color, SmallIcon, LargeIcon);
        if (!_notifications.Schedule(reminder, ChannelId, id))
            Runtime.Log.Warning($"NotificationController: reminder {id} could not be scheduled");
    }

    /// <summary>Registers the reminders' channel once per run.</summary>
    public bool Initialize()
    {
        if (initialized) return true;
        initialized = true;
        _notifications.RegisterChannel(new NotificationChannel(ChannelId, "Example Notifications", "Generic notifications", NotificationImportance.Default));
        return true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_duplicate) return;
        if (paused) Send();
        else _notifications.ShowDue();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (_duplicate) return;
        if (!focused) Send();
        else _notifications.ShowDue();
    }

    protected override void OnApplicationQuit()
    {
        if (!_duplicate) Send();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
