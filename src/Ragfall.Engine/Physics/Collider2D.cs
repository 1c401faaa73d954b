namespace Ragfall.Engine;

/// <summary>A rectangle in canvas space that reports overlaps with other 2D colliders.</summary>
public class Collider2D : Component
{
}
