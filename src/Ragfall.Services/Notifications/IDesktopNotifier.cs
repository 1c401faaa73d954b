namespace Ragfall.Services;

/// <summary>Puts a notification on the desktop.</summary>
public interface IDesktopNotifier
{
    /// <summary>What the log calls it, e.g. the tool's path.</summary>
    string Name { get; }

    /// <summary>Shows the notification; throws when it could not be handed to the desktop.</summary>
    void Show(string title, string text, NotificationImportance importance);
}
