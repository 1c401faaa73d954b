using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The palette of level geometry: one colour for upward faces, one for the rest.</summary>
public static class LevelSurfaceColors
{
    public static Color Top(LevelSurface surface) => surface == LevelSurface.floor ? Palette.Ground : Palette.PlatformTop;

    public static Color Side(LevelSurface surface) => surface == LevelSurface.floor ? Palette.Ground : Palette.PlatformSide;
}
