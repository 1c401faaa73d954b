using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A limb's sensor: turns the limb's collisions with the level into impacts on the body, ignores
/// the ragdoll touching itself, keeps the limb frozen until the push and ends the level when the
/// limb falls below the world.
/// </summary>
public sealed class LimbCollision : Behaviour
{
    /// <summary>Below this height a limb has left the level for the void.</summary>
    public const float UndergroundHeight = -10f;

    /// <summary>Every live limb collider; collisions with them are the ragdoll touching itself.</summary>
    public static readonly List<Collider> colliders = new();

    public limbType limbType;
    public BodyControl? bodyControl;
    public Rigidbody? rig;
    public float force_factor = 1f;

    private LevelControl? _levelControl;
    private int _limbLayer = -1;
    private readonly List<Collider> _own = new(2);

    protected override void Awake()
    {
        rig = GetComponent<Rigidbody>();
        CollectOwnColliders(SceneObject);
        foreach (var c in _own) colliders.Add(c);
        if (rig is not null) rig.IsKinematic = true;
        _levelControl = Runtime.FindObjectOfType<LevelControl>();
        _limbLayer = Runtime.Layers.NameToLayer("limb");
    }

    // The limb's colliders: its own and those of children that ride on its body.
    private void CollectOwnColliders(SceneObject obj)
    {
        obj.GetComponents(_own);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            if (child.GetComponent<Rigidbody>() is null) CollectOwnColliders(child);
        }
    }

    protected override void OnDestroy()
    {
        // Without this the registry would keep every limb of every attempt for the whole run.
        foreach (var c in _own) colliders.Remove(c);
        _own.Clear();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (other is null || colliders.Contains(other)) return;
        if (_limbLayer >= 0 && other.SceneObject.Layer == _limbLayer) return;
        var vOther = collision.Rigidbody?.Velocity ?? Vector3.Zero;
        var vSelf = rig?.Velocity ?? Vector3.Zero;
        // The sum, not the difference: a limb and a hazard moving together still hit hard.
        int strength = (int)((vOther + vSelf).LengthSquared() * force_factor);
        var pos = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        bodyControl?.Impact(limbType, strength, pos);
    }

    // In the fixed steps, where the limb moves, so the level ends on the same step at any frame rate.
    protected override void FixedUpdate()
    {
        if (Transform.Position.Y < UndergroundHeight) _levelControl?.PlayerUnderground();
    }

    /// <summary>Empties the registry, for tests that start the game again in the same process.</summary>
    internal static void ResetStatics() => colliders.Clear();
}
