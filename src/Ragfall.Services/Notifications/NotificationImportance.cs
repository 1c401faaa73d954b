namespace Ragfall.Services;

/// <summary>How insistent a notification channel is, on the usual scale where low is 2 and high is 4.</summary>
public enum NotificationImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}
