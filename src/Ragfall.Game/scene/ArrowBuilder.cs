using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds the aiming arrow: tagged "arrow"; child 0 is the tail, child 1 the hammer.</summary>
public static class ArrowBuilder
{
    public static SceneObject Build(Runtime runtime)
    {
        var arrow = new SceneObject(runtime, "Arrow") { Tag = "arrow" };
        new SceneObject(runtime, "tail", arrow.Transform);
        new SceneObject(runtime, "hammer", arrow.Transform);
        arrow.Transform.Position = new System.Numerics.Vector3(-1000, -1000, 0);
        return arrow;
    }
}
