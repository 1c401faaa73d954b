using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The bright rim and glints of a pane; they go when the pane does.</summary>
public sealed class GlassEdges : Behaviour
{
    public MeshRenderer? pane;

    protected override void LateUpdate()
    {
        if (pane is not null && !pane.Enabled) SceneObject.SetActive(false);
    }
}
