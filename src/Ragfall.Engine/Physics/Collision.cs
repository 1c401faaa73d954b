namespace Ragfall.Engine;

/// <summary>What a collision hook receives: the other collider, its body, the contacts.</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }
}
