using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Creates the worn (or tried-on) outfit's character in place of the placeholder figure.</summary>
public sealed class OutfitSpawn : Behaviour
{
    /// <summary>One template per outfit, indexed by the outfit's value.</summary>
    public List<ICharacterTemplate> outfits = new();

    /// <summary>
    /// Builds the character once per level load; a tried-on outfit is shown for this load only.
    /// <paramref name="wear"/> (a replay's outfit) is built instead, and leaves the tried-on one waiting.
    /// </summary>
    public SceneObject Spawn(outfit? wear = null)
    {
        var root = UIController.instace;
        int i = root?.outfit_using ?? (int)outfit.stickman;
        int t = root?.outfit_try ?? -1;
        if (wear is { } chosen)
        {
            i = (int)chosen;
        }
        else if (t != -1)
        {
            root!.outfit_try = -1;
            i = t;
        }
        Runtime.Log.Debug($"outfit: spawning the {(outfit)i} character");

        var placeholder = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        var copy = outfits[i].Instantiate(Runtime, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.SetAsLastSibling();
        placeholder?.SetActive(false);
        return copy;
    }
}
