namespace Ragfall.Engine;

/// <summary>The base of every 3D collider shape.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
