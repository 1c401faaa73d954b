using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>A limb's sensor: turns the limb's collisions into impacts on the body.</summary>
public sealed class LimbCollision : Behaviour
{
    public limbType limbType;
    public BodyControl? bodyControl;
    public Rigidbody? rig;
    public float force_factor = 1f;
}
