namespace Ragfall.Game;

/// <summary>Where leaving a replay goes back to.</summary>
public enum ReplayReturn
{
    /// <summary>The level screen, as the game starts (a replay opened from a file).</summary>
    Home,

    /// <summary>The win or lose screen of the push watched.</summary>
    Result,

    /// <summary>The level select, from a level's best replay.</summary>
    LevelSelect,
}
