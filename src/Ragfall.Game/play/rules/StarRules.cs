namespace Ragfall.Game;

/// <summary>
/// The stars of a win. Two rules are in play, both as the game has always counted them, and
/// they disagree only at exact multiples of the target: a score of exactly twice the target adds
/// two stars to the balance while the level's record shows one. Each says which screen uses it.
/// </summary>
public static class StarRules
{
    /// <summary>What an outfit costs in stars; the win screen's outfit bar and the level flow's offer aim at it.</summary>
    public const int OutfitPrice = 15;

    /// <summary>
    /// Stars the level flow adds to the player's balance on a win: 3 from three times the target,
    /// 2 from twice, else 1. It reads the target bar, which one target fills a quarter of.
    /// </summary>
    public static int ForBalance(int totalForce, int target)
    {
        float bar = totalForce * LevelControl.TargetBarShare / target;
        return bar >= ThreeStarBar ? 3 : bar >= TwoStarBar ? 2 : 1;
    }

    /// <summary>How full the target bar is when a win earns two stars, and three: twice and three times the target.</summary>
    public const float TwoStarBar = 0.5f;
    public const float ThreeStarBar = 0.75f;

    /// <summary>
    /// Stars the win screen pops in and records for the level, from the score's excess over the
    /// target: 3 past twice the target more, 2 past the target more, 1 for reaching it.
    /// </summary>
    public static int ForLevelRecord(long excess, int target)
    {
        if (excess > 2L * target) return 3;
        if (excess > target) return 2;
        return 1;
    }
}
