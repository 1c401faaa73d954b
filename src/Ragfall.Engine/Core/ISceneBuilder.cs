namespace Ragfall.Engine;

/// <summary>Produces the content of a scene, as an editor-authored scene file would.</summary>
public interface ISceneBuilder
{
    int SceneCount { get; }
    void Build(Runtime runtime, int buildIndex);
}
