namespace Ragfall.Game;

/// <summary>How a level attempt ended; set once per attempt.</summary>
public enum FinishStatus
{
    none = 0,
    win = 1,
    lose = 2,
}
