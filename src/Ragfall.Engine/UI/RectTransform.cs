namespace Ragfall.Engine;

/// <summary>The transform of a UI element: anchors, pivot, anchored position and size.</summary>
public class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }
}
