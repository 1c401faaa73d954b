namespace Ragfall.Game;

/// <summary>
/// What an impact is worth and when it breaks a bone, written once for the body, the level's
/// bone icons and the simulator's counts.
/// </summary>
public static class ImpactRules
{
    /// <summary>Force points per unit of impact strength.</summary>
    public const int PointsPerForce = 30;

    /// <summary>The points an impact of strength <paramref name="force"/> scores.</summary>
    public static int Points(int force) => force * PointsPerForce;

    /// <summary>Strictly over twice the body's threshold breaks a bone; exactly twice only flashes and cries out.</summary>
    public static bool BreaksBone(int points, int breakForce) => points > 2 * breakForce;
}
