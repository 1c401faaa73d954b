namespace Ragfall.Services;

/// <summary>A scheduled reminder as it is kept in the data folder: its id, its channel and its content.</summary>
public sealed record PendingNotification(int Id, string ChannelId, LocalNotification Notification);
