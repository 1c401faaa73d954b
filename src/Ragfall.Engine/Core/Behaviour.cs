namespace Ragfall.Engine;

/// <summary>The base of the game's own scripts; a plain component with every hook.</summary>
public abstract class Behaviour : Component
{
}
