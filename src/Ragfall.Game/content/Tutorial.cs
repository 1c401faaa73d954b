using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The coaching around the push: hint panels, the pointing hand, the first levels' close-up.</summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>Prepares the hints for the level that has just loaded.</summary>
    public void LoadLevel()
    {
    }

    /// <summary>The push control's action.</summary>
    public void PushDoll()
    {
    }
}
