using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Forward is -Z, up is +Y,
/// right is +X (right-handed, as the renderer draws). World values are derived and cached.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// When this is set, the descendants' cached matrices are stale too, since each of them is
    /// built from this one.
    /// </summary>
    private bool _worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Grows whenever this transform or an ancestor moves; lets systems notice outside moves cheaply.</summary>
    public uint Version { get; private set; }

    /// <summary>
    /// Whether the last move (of this transform or an ancestor) was made inside a fixed step, by
    /// code that runs with the physics (fixed updates, fixed-step tweens) rather than once a frame.
    /// </summary>
    public bool MovedInFixedStep { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = PortableMath.ScaleRotateTranslate(_localScale, _localRotation, _localPosition);
                _world = _parent is null ? local : PortableMath.Multiply(local, _parent.LocalToWorld);
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal => PortableMath.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The right-hand rotation applies first: local, then the parent's. This walks up the chain
        // on each read instead of using the cached matrix, whose scale would mix into the axes.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        // A near-zero vector makes LookRotation return identity, so the world rotation is reset
        // rather than kept.
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => PortableMath.TransformPoint(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => PortableMath.TransformPoint(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Multiplying on the right turns about the object's own axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Mathx.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var d = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (d.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(d, up);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>The direct child with this name, or a path such as "a/b"; null when there is none.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first sibling with a matching name wins and the search does not back up, so a
            // later sibling of the same name is not tried when the rest of the path fails.
            foreach (var c in t!._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse self-parenting.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent is null ? SceneObject.Runtime.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneObject.Runtime.SetRootIndex(SceneObject, index); return; }
        _parent._children.Remove(this);
        // The clamp uses the count after removal, so int.MaxValue among three siblings becomes 2,
        // the last place.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this transform under another parent (null: the scene root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (_parent is null) SceneObject.Runtime.RemoveRoot(SceneObject);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) SceneObject.Runtime.AddRoot(SceneObject);
        else
        {
            parent._children.Add(this);
            if (parent._childReserve > 0 && !SceneObject.Runtime.Time.InFixedStep) parent._children.EnsureCapacity(parent._children.Count + parent._childReserve);
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    // Room kept among the children for ones that arrive in play.
    private int _childReserve;

    /// <summary>
    /// Keeps room for <paramref name="count"/> more children than this transform has, for objects
    /// that move under it in play (a crate's burst moves up to the level as the crate goes off),
    /// so moving them makes no garbage. Children added as the scene is built keep the room on top.
    /// </summary>
    public void ReserveChildren(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _childReserve += count;
        _children.EnsureCapacity(_children.Count + _childReserve);
    }

    /// <summary>
    /// Runtime calls this after the destroy hooks, so they can still reach the parent. Only the top
    /// of a destroyed subtree is unlinked.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent is null) SceneObject.Runtime.RemoveRoot(SceneObject);
        else _parent._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// This is the live list, so code looping over it with foreach must not reparent or reorder
    /// these children meanwhile.
    /// </summary>
    internal List<Transform> ChildList => _children;

    private void MarkDirty()
    {
        Version++;
        MovedInFixedStep = SceneObject.Runtime.Time.InFixedStep;
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
