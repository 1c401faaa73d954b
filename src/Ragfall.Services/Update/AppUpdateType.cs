namespace Ragfall.Services;

/// <summary>How an update is installed: immediately, blocking the game, or in the background.</summary>
public enum AppUpdateType
{
    Immediate,
    Flexible,
}
