namespace Ragfall;

/// <summary>What the executable was asked to do.</summary>
public enum AppCommand
{
    Play,
    Help,

    /// <summary>Validate every level file.</summary>
    LevelsCheck,

    /// <summary>Search every level for winning pushes and write the table of solutions.</summary>
    LevelsSolve,

    /// <summary>Play one push headless and print the result.</summary>
    Sim,

    /// <summary>Play a replay file in the window, or check it headless with --verify.</summary>
    Replay,

    /// <summary>Print the local event store.</summary>
    Events,

    /// <summary>Print every setting with its value, default and allowed values.</summary>
    Settings,
}
