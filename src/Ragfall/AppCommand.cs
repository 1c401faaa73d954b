namespace Ragfall;

/// <summary>What the executable was asked to do.</summary>
public enum AppCommand
{
    Play,
    Help,

    /// <summary>Validate every level file.</summary>
    LevelsCheck,

    /// <summary>Play one push headless and print the result.</summary>
    Sim,

    /// <summary>Print the local event store.</summary>
    Events,

    /// <summary>Print every setting with its value, default and allowed values.</summary>
    Settings,
}
