using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Random picks the hazards share, drawn from a seeded random so runs repeat.</summary>
public static class HazardRandom
{
    /// <summary>
    /// The random a hazard's physics draws from: the level attempt's own (<see cref="LevelControl.Random"/>),
    /// which a replay rebuilds from its seed; the runtime's in a scene without a level flow. Looks
    /// draw from the runtime's random instead, so how often they draw changes nothing.
    /// </summary>
    public static GameRandom Of(Component hazard)
    {
        ArgumentNullException.ThrowIfNull(hazard);
        return hazard.Runtime.FindObjectOfType<LevelControl>()?.Random ?? hazard.Runtime.Random;
    }

    /// <summary>A point uniformly inside the unit sphere (rejection sampling from the enclosing cube).</summary>
    public static Vector3 InsideUnitSphere(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
