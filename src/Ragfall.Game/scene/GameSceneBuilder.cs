using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds the game's one scene, top to bottom, as a scene file would read.</summary>
public sealed class GameSceneBuilder : ISceneBuilder
{
    public int SceneCount => 1;

    public void Build(Runtime runtime, int buildIndex)
    {
    }
}
