using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>One reminder's content and the moment it is due.</summary>
public sealed record LocalNotification(string Title, string Text, DateTimeOffset FireTime, Color Color, string SmallIcon, string LargeIcon);
