using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The limbs of a doll being built, for the outfit's extras to hang on.</summary>
public sealed class CharacterParts
{
    private readonly SceneObject[] _limbs;

    internal CharacterParts(Runtime runtime, SceneObject root, SceneObject[] limbs, float headRadius)
    {
        Runtime = runtime;
        Root = root;
        _limbs = limbs;
        HeadRadius = headRadius;
    }

    public Runtime Runtime { get; }
    public SceneObject Root { get; }
    public float HeadRadius { get; }

    public SceneObject this[limbType limb] => _limbs[(int)limb];
}
