namespace Ragfall.Services;

/// <summary>A rewarded-video placement and the reward it names. The game pays its own reward; this is what the network reports.</summary>
public sealed record RewardedPlacement(string Name, string RewardName, int RewardAmount)
{
    public static RewardedPlacement Default { get; } = new("default", "reward", 1);
}
