namespace Ragfall.Game;

/// <summary>What a piece of level geometry is, which decides its colours.</summary>
public enum LevelSurface
{
    /// <summary>Platforms, stairs, ledges and ramps: light tops, darker sides.</summary>
    platform,

    /// <summary>The floor far below.</summary>
    floor,
}
