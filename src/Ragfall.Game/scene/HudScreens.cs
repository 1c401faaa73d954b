using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds the counters, the settings and rating popups and the notice under the canvas.</summary>
public static class HudScreens
{
    public static void Build(Transform canvas, UIController root, GameServices services)
    {
    }
}
