using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The service pieces of the game scene: the clock driver of the stand-ins, the reminders, the
/// analytics start-up (with the push topics) and the forced-update check. Built with every scene;
/// the reminders and the start-up keep their first instance across loads and drop later copies,
/// while the update check runs again each time the scene starts.
/// </summary>
public static class ServiceSceneParts
{
    public static void Build(Runtime runtime, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(services);
        if (services.Desktop is not { } desktop)
        {
            runtime.Log.Debug("services: this scene runs without the desktop services");
            return;
        }
        ServiceClockDriver.Ensure(runtime, desktop.Clock);
        new SceneObject(runtime, nameof(NotificationController)).AddComponent(new NotificationController(desktop.Notifications, desktop.Time));
        // The game's own analytics is the one whose dependencies are checked.
        var analytics = AnalyticsRemoteServices.From(desktop) with { Analytics = services.Analytics };
        new SceneObject(runtime, nameof(AnalyticsRemote)).AddComponent(new AnalyticsRemote(analytics));
        new SceneObject(runtime, nameof(ForceUpdateGame)).AddComponent(new ForceUpdateGame(desktop.StoreUpdate));
    }
}
