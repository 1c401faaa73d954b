namespace Ragfall.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>A force over the next step: velocity changes by force × step ÷ mass.</summary>
    Force,
    /// <summary>An acceleration over the next step: velocity changes by acceleration × step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An impulse now: velocity changes by impulse ÷ mass at once.</summary>
    Impulse,
    /// <summary>A velocity change now, whatever the mass.</summary>
    VelocityChange,
}
