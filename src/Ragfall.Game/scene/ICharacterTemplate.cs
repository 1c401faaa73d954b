using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>A ready-made character: builds a fresh copy of itself under a parent.</summary>
public interface ICharacterTemplate
{
    outfit Outfit { get; }
    SceneObject Instantiate(Runtime runtime, Transform parent);
}
