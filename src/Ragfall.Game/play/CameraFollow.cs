using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Keeps the main camera on a sphere around the character's head; drags orbit it.</summary>
public sealed class CameraFollow : Behaviour
{
    public SceneObject? target;

    public void SetDistance(float distance)
    {
    }
}
