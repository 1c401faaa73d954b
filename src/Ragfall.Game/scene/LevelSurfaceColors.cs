using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The palette of level geometry: one colour for upward faces, one for the rest.</summary>
public static class LevelSurfaceColors
{
    private static readonly Color PlatformTop = Color.FromHex("#EDE6DA");
    private static readonly Color PlatformSide = Color.FromHex("#CFC4B3");
    private static readonly Color Floor = Color.FromHex("#B8D8A8");

    public static Color Top(LevelSurface surface) => surface == LevelSurface.floor ? Floor : PlatformTop;

    public static Color Side(LevelSurface surface) => surface == LevelSurface.floor ? Floor : PlatformSide;
}
