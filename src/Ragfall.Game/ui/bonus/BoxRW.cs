using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>One box of a bonus bar, worth <see cref="RW"/>; its object is tagged "reward" and carries a 2D collider.</summary>
public sealed class BoxRW : Behaviour
{
    public const string RewardTag = "reward";

    public int RW;
}
