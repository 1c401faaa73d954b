namespace Ragfall.Game;

/// <summary>
/// The drawing order of the screen's layers, bottom to top. Each layer is a canvas of its own
/// (<see cref="Widgets.Layer"/>) and takes the pointer before the layers under it, whatever was
/// built after it.
/// </summary>
public static class ScreenLayers
{
    /// <summary>The tutorial's hints: over the level's own controls.</summary>
    public const int Tutorial = 5;

    /// <summary>Win, lose and level select: over the hints, under the counters the coins fly into.</summary>
    public const int Results = 7;

    /// <summary>The coin and star counters and the settings gear.</summary>
    public const int Counters = 10;

    /// <summary>Settings and rating: over the counters.</summary>
    public const int Popups = 20;

    /// <summary>The notice: over everything.</summary>
    public const int Notice = 30;
}
