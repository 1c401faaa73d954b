using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Creates the worn (or tried-on) outfit's character in place of the placeholder figure.</summary>
public sealed class OutfitSpawn : Behaviour
{
    /// <summary>One template per outfit, indexed by the outfit's value.</summary>
    public List<ICharacterTemplate> outfits = new();

    public void Spawn()
    {
    }
}
