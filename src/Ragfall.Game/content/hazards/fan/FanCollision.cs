using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The air column of a fan: every body inside is pushed straight up, once per collider, each physics step.</summary>
public sealed class FanCollision : Behaviour
{
    public float force = 1f;

    protected override void OnTriggerStay(Collider other)
    {
        other.AttachedRigidbody?.AddForce(Vector3.UnitY * force, ForceMode.Force);
    }
}
