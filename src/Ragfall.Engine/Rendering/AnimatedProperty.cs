namespace Ragfall.Engine;

public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Keys are Euler angles in degrees; in-between values are spherical blends.</summary>
    LocalRotation,
    LocalScale,
}
