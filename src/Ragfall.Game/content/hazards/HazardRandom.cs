using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Random picks the hazards share, drawn from the runtime's seeded random so runs repeat.</summary>
public static class HazardRandom
{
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
