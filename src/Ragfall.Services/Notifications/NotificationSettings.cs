namespace Ragfall.Services;

/// <summary>Settings of the local reminders.</summary>
public sealed record NotificationSettings
{
    /// <summary>Show due reminders through the desktop's notification tool when it has one; off, they are only logged.</summary>
    public bool DesktopNotifications { get; init; } = true;
}
