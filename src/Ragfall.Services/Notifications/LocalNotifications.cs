using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The desktop's local reminders. A reminder is scheduled on a registered channel under an
/// explicit id; a new one with the same id replaces the pending one. They are kept in the data
/// folder, since the game is not running when most of them come due: <see cref="ShowDue"/>, at
/// start-up and when the player comes back, shows those that have come due once, through the
/// desktop's notification tool where there is one, else in the log, and removes them.
/// Times come from the given <see cref="TimeProvider"/>.
/// </summary>
public sealed class LocalNotifications
{
    private readonly ReminderFile? _file;
    private readonly TimeProvider _time;
    private readonly IDesktopNotifier? _notifier;
    private readonly Log _log;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<PendingNotification> _inMemory = new();

    /// <param name="dataFolder">where the reminders are kept; null keeps them for this run only</param>
    /// <param name="notifier">the desktop's notification tool; null logs due reminders instead</param>
    public LocalNotifications(NotificationSettings settings, string? dataFolder, TimeProvider time, IDesktopNotifier? notifier, Log log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _notifier = settings.DesktopNotifications ? notifier : null;
        if (dataFolder is not null) _file = new ReminderFile(Path.Combine(dataFolder, ReminderFile.FileName), time, log);
        _log.Debug(_notifier is null ? "reminders: due reminders are written to the log" : $"reminders: due reminders are shown through {Log.Quote(_notifier.Name)}");
    }

    public string? FilePath => _file?.Path;

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentException.ThrowIfNullOrEmpty(channel.Id, nameof(channel));
        _channels[channel.Id] = channel;
        _log.Debug($"reminders: channel {channel.Id} ({channel.Name}, importance {channel.Importance})");
    }

    /// <summary>The reminders waiting, read from the data folder each time; empty when they cannot be read (logged).</summary>
    public IReadOnlyList<PendingNotification> Pending => TryLoad(out var list) ? list : [];

    /// <summary>Schedules the reminder under <paramref name="id"/>, replacing a pending one with that id; false (logged) when it could not be kept.</summary>
    public bool Schedule(LocalNotification notification, string channelId, int id)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentNullException.ThrowIfNull(channelId);
        if (!_channels.ContainsKey(channelId))
        {
            _log.Warning($"reminders: reminder {id} not scheduled: channel {Log.Name(channelId)} was never registered");
            return false;
        }
        if (!TryLoad(out var pending)) return false;
        pending.RemoveAll(p => p.Id == id);
        pending.Add(new PendingNotification(id, channelId, notification));
        pending.Sort((a, b) => a.Id.CompareTo(b.Id));
        if (!Store(pending)) return false;
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"reminders: reminder {id} due {notification.FireTime:yyyy-MM-dd HH:mm zzz}"));
        return true;
    }

    /// <summary>
    /// Shows every reminder that has come due and removes them; returns how many came due.
    /// Reminders due together with the same title and text are shown once.
    /// </summary>
    public int ShowDue()
    {
        if (!TryLoad(out var pending)) return 0;
        var now = _time.GetUtcNow();
        var due = pending.Where(p => p.Notification.FireTime <= now).OrderBy(p => p.Notification.FireTime).ToList();
        if (due.Count == 0) return 0;
        // Removed before they are shown: a crash while showing must not show them a second time.
        if (!Store(pending.Except(due).ToList()))
            _log.Error("reminders: the reminders shown now could not be removed; they may show again at the next start");
        foreach (var group in due.GroupBy(p => (p.Notification.Title, p.Notification.Text)))
            Show(group.Last());
        return due.Count;
    }

    private void Show(PendingNotification pending)
    {
        var n = pending.Notification;
        var importance = _channels.TryGetValue(pending.ChannelId, out var channel) ? channel.Importance : NotificationImportance.Default;
        if (_notifier is not null)
        {
            try
            {
                _notifier.Show(n.Title, n.Text, importance);
                _log.Info($"reminders: showed reminder {pending.Id} {Log.Quote(n.Title)} through {Log.Quote(_notifier.Name)}");
                return;
            }
            catch (Exception e)
            {
                _log.Warning($"reminders: {Log.Quote(_notifier.Name)} could not show reminder {pending.Id}: {Log.Escape(e.Message, 200)}");
            }
        }
        _log.Info($"reminders: reminder {pending.Id} is due: {Log.Quote(n.Title)}: {Log.Quote(n.Text, 300)}");
    }

    private bool TryLoad(out List<PendingNotification> pending)
    {
        if (_file is null)
        {
            pending = new List<PendingNotification>(_inMemory);
            return true;
        }
        try
        {
            pending = _file.Load();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            pending = new List<PendingNotification>();
            return false;
        }
    }

    private bool Store(List<PendingNotification> pending)
    {
        if (_file is not null) return _file.Save(pending);
        _inMemory.Clear();
        _inMemory.AddRange(pending);
        return true;
    }
}
