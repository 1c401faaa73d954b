namespace Ragfall.Engine;

/// <summary>Whether a body's contacts are found only at step ends or also along its path through the step.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    /// <summary>Sweeps the body along its motion so small fast bodies do not pass through thin walls.</summary>
    Continuous,
}
