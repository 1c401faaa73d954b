namespace Ragfall.Game;

/// <summary>How the UI canvas follows the screen's shape.</summary>
public static class CanvasMatch
{
    /// <summary>
    /// The canvas scaler's match-width-or-height weight: tall screens (height at least twice the
    /// width) match width (0) so nothing is cut off the sides; everything else matches height (1).
    /// </summary>
    public static float For(int screenWidth, int screenHeight) =>
        (float)screenHeight / screenWidth >= 2.0f ? 0f : 1f;
}
