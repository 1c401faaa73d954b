using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>A pad that throws back what strikes it at twice the speed, mirrored about the contact surface, with a buzz.</summary>
public sealed class BounceCollision : Behaviour
{
    public const int BuzzMilliseconds = 300;

    protected override void OnCollisionEnter(Collision collision)
    {
        DeviceVibration.Vibrate(Runtime, BuzzMilliseconds);
        var body = collision.Rigidbody;
        if (body is null) return;
        // A light touch can be reported before the contact has a point; the pad's top faces up then.
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : new ContactPoint(body.Position, Transform.Up, 0f);
        // By the time a contact is reported the step has already stopped the body against the pad,
        // so its velocity now is near zero along the normal and reflecting it would throw nothing
        // back. The report keeps the closing velocity from before the step: that is what struck.
        var own = collision.ThisCollider?.AttachedRigidbody?.GetPointVelocity(contact.Point) ?? Vector3.Zero;
        var v = own - collision.RelativeVelocity;
        var n = contact.Normal;
        body.Velocity = 2f * (v - 2f * Vector3.Dot(v, n) * n);
    }
}
