using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds the win, lose and level-select screens under the canvas and hands them to the UI root.</summary>
public static class PopupScreens
{
    public static void Build(Transform canvas, UIController root, GameServices services)
    {
    }
}
