using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// What a collision hook receives: the other collider, its body, the contact points and the
/// relative velocity. The physics reuses one instance for every report, so read it inside the
/// hook and keep copies of what you need, not the object.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);

    /// <summary>The other collider.</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The collider of the receiving side.</summary>
    public Collider? ThisCollider { get; internal set; }

    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;

    /// <summary>
    /// The receiver's velocity minus the other's at the first contact point. For a new contact it is
    /// taken before the step resolves the impact, so it measures how hard the two met.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount => _contacts.Count;

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public ContactPoint GetContact(int index) => _contacts[index];

    internal List<ContactPoint> ContactList => _contacts;
}
