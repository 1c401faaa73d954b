using Ragfall.Engine;

namespace Ragfall;

/// <summary>The sample scene shown by <c>--sample</c>: a scene for trying the renderer without the game.</summary>
public sealed class SampleSceneBuilder : ISceneBuilder
{
    public int SceneCount => 1;

    public void Build(Runtime runtime, int buildIndex)
    {
        new Ragfall.Engine.Raylib.DemoSceneBuilder().Build(runtime, buildIndex);
    }
}
