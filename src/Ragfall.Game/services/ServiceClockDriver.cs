using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// Advances the services' clock once a frame with the runtime's unscaled time, so the stand-ins'
/// delays count engine time (a paused game still loads its ads) and their callbacks run on the
/// main thread. One per clock, kept across scene loads; the game pieces that use a service make sure it exists.
/// </summary>
public sealed class ServiceClockDriver : Behaviour
{
    public ServiceClockDriver(ServiceClock clock) => Clock = clock ?? throw new ArgumentNullException(nameof(clock));

    public ServiceClock Clock { get; }

    /// <summary>The driver of this clock in the runtime, made (and kept across loads) when there is none.</summary>
    public static ServiceClockDriver Ensure(Runtime runtime, ServiceClock clock)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(clock);
        foreach (var driver in runtime.FindObjectsOfType<ServiceClockDriver>(includeInactive: true))
            if (driver.Clock == clock && !driver.IsDestroyed) return driver;
        var obj = new SceneObject(runtime, "ServiceClock");
        obj.KeepAcrossLoads();
        return obj.AddComponent(new ServiceClockDriver(clock));
    }

    protected override void Update() => Clock.Advance(Time.UnscaledTime);
}
