using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>A ready-made character: builds a fresh copy of itself under a parent.</summary>
public interface ICharacterTemplate
{
    outfit Outfit { get; }
    SceneObject Instantiate(Runtime runtime, Transform parent);

    /// <summary>Builds the character's look alone on <paramref name="layer"/>, standing still, for previews.</summary>
    SceneObject InstantiateFigure(Runtime runtime, Transform parent, int layer);
}
