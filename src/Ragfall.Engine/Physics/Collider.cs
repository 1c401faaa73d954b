using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ragfall.Engine;

/// <summary>
/// The base of every 3D collider shape. A collider joins the nearest enabled <see cref="Rigidbody"/>
/// on its object or a parent (at its offset from that body); with none it is static. Its size
/// takes the transform's world scale when it is created; later scale changes need a disable and enable.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Reports overlaps (trigger enter/stay/exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The axis-aligned world bounds of the shape, as of the last physics step.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0) return (Transform.Position, Transform.Position);
            var b = Shapes[0].WorldBoundingBox;
            var min = b.Min.ToN();
            var max = b.Max.ToN();
            for (int i = 1; i < Shapes.Count; i++)
            {
                var o = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, o.Min.ToN());
                max = Vector3.Max(max, o.Max.ToN());
            }
            return (min, max);
        }
    }

    internal int Id { get; set; }
    internal bool Registered { get; set; }
    internal List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>Shapes made ahead for a body made ready (see <see cref="Rigidbody.MakeReady"/>), placed in its frame as it stood then.</summary>
    internal List<RigidBodyShape>? ReadyShapes { get; set; }
    internal (Vector3 Offset, Quaternion Turn, Vector3 Scale) ReadyPose { get; set; }

    /// <summary>The ready shapes sit at their body's centre, unturned, as they do wherever a collider on the body's own object is.</summary>
    internal bool ReadyAtCentre { get; set; }
    internal RigidBody? StaticBody { get; set; }
    internal uint SyncedVersion { get; set; }

    /// <summary>Whether this collider always stands alone as static geometry, even under a body.</summary>
    internal virtual bool AlwaysStatic => false;

    /// <summary>
    /// Adds this collider's shapes, in its own object's frame (rotation and position, scale already
    /// applied to the sizes), to <paramref name="into"/>.
    /// </summary>
    internal abstract void BuildLocalShapes(Vector3 scale, List<LocalShape> into);

    internal bool Dirty { get; set; }

    // The contact tracker's cache of whether a component here handles stay reports: by component
    // types while the set of components is unchanged, by enabled and active state once per step.
    internal int StayTypesVersion { get; set; } = -1;
    internal SceneObject? StayTypesBody { get; set; }
    internal bool MayWantStay { get; set; }
    internal int StayCheckedStep { get; set; } = -1;
    internal bool WantsStay { get; set; }

    /// <summary>Shapes are rebuilt before the next step or query, so a collider can be set up right after it is added.</summary>
    private protected void Changed()
    {
        // Shapes made ready no longer fit: the collider is built anew when it joins its body.
        ReadyShapes = null;
        if (Registered && !Dirty) Runtime.Physics.MarkDirty(this);
    }

    protected internal override void OnEnable() => Runtime.Physics.AddCollider(this);

    protected internal override void OnDisable() => Runtime.Physics.RemoveCollider(this);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
