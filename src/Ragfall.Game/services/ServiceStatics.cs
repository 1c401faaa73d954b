using Ragfall.Game.VarnoSDK;
using Ragfall.Game.VarnoSDK.Singleton;

namespace Ragfall.Game;

/// <summary>The statics of the service start-up, the push topics and the reminders, back to a fresh process's values.</summary>
internal static class ServiceStatics
{
    internal static void Reset()
    {
        AnalyticsRemote.initialized = false;
        VSDK_PersistentSingleton<AnalyticsRemote>.ResetStatics();
        VSDK.Notification.ResetStatics();
        NotificationController.instance = null;
        NotificationController.initialized = false;
    }
}
