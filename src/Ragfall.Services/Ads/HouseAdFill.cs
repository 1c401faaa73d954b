namespace Ragfall.Services;

/// <summary>Whether a load of a started network gets an ad: the settings' failure switch, then the fill rate.</summary>
internal static class HouseAdFill
{
    public static AdError? Decide(AdNetworkSettings settings, Ragfall.Engine.GameRandom random)
    {
        if (settings.FailLoads) return new AdError(AdErrorCodes.LoadFailed, "load failed (the settings make every load fail)");
        // Drawn even at a fill rate of 1, so changing the rate does not shift the rest of a seeded run.
        if (random.Value >= settings.FillRate) return new AdError(AdErrorCodes.NoFill, "no ad to show right now");
        return null;
    }
}
