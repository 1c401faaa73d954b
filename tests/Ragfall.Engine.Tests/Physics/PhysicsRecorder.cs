/*
 * Turns the collision and trigger hooks of the object it is added to into an ordered log that a
 * test can count or compare, one text entry per hook in the form kind, colon, collider name.
 * Collision hooks go through Note, which also keeps the report's details; trigger hooks leave only
 * the text.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Physics;

/// <summary>Writes down every collision and trigger hook it receives, with what the report carried.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<(string Kind, string Other, Vector3 RelativeVelocity, ContactPoint[] Contacts, Rigidbody? OtherBody)> Collisions = new();

    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    private void Note(string kind, Collision c)
    {
        Events.Add($"{kind}:{c.Collider!.Name}");
        // ToArray copies the contacts, so a later change to the report's own storage can't alter
        // what was recorded.
        Collisions.Add((kind, c.Collider.Name, c.RelativeVelocity, c.Contacts.ToArray(), c.Rigidbody));
    }

    protected internal override void OnCollisionEnter(Collision collision) => Note("enter", collision);
    protected internal override void OnCollisionStay(Collision collision) => Note("stay", collision);
    protected internal override void OnCollisionExit(Collision collision) => Note("exit", collision);
    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"tenter:{other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Events.Add($"tstay:{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Events.Add($"texit:{other.Name}");
}
