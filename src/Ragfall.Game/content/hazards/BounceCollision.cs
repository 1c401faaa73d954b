using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>A pad that throws back what strikes it at twice the speed, mirrored about the contact surface, with a buzz.</summary>
public sealed class BounceCollision : Behaviour
{
    public const int BuzzMilliseconds = 300;

    protected override void OnCollisionEnter(Collision collision)
    {
        Vibration.Vibrate(Runtime, BuzzMilliseconds);
        var body = collision.Rigidbody;
        if (body is null || collision.ContactCount == 0) return;
        var v = body.Velocity;
        var n = collision.GetContact(0).Normal;
        body.Velocity = 2f * (v - 2f * Vector3.Dot(v, n) * n);
    }
}
