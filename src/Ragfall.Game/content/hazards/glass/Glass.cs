using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A breakable pane: the first collider to enter its trigger makes it vanish with a crash; when
/// that collider is a limb, the shards (children with a rigid body) fly off with the limb's momentum.
/// </summary>
public sealed class Glass : Behaviour
{
    public const float MinShardSpeed = 10f;
    public const float MaxCloseFactor = 7f;
    public const float SpinScale = 100f;

    private readonly List<Rigidbody> _shards = new();

    // The builder adds the shards before this: room for them all, so the break grows no list.
    protected override void Awake() => _shards.EnsureCapacity(Transform.ChildCount);

    protected override void OnTriggerEnter(Collider other)
    {
        var pane = GetComponent<MeshRenderer>();
        if (pane is not null) pane.Enabled = false;
        var trigger = GetComponent<Collider>();
        if (trigger is not null) trigger.Enabled = false;
        var sound = SoundControl.instance;
        sound?.PlayShot(sound.glass_break, 0.7f);

        if (other.SceneObject.Layer != Runtime.Layers.NameToLayer("limb")) return;

        var v = other.AttachedRigidbody?.Velocity ?? Vector3.Zero;
        float speed = v.Length();
        if (speed < MinShardSpeed) v = speed > 1e-5f ? v / speed * MinShardSpeed : Vector3.Zero;

        // Taken before the first shard leaves, since detaching changes the child list.
        _shards.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<Rigidbody>() is { } rb) _shards.Add(rb);

        var from = other.Transform.Position;
        var random = HazardRandom.Of(this);
        foreach (var shard in _shards)
        {
            shard.Transform.SetParent(null, true);
            shard.SceneObject.SetActive(true);
            shard.IsKinematic = false;
            shard.AngularVelocity = HazardRandom.InsideUnitSphere(random) * SpinScale;
            float d = Vector3.Distance(from, shard.Position);
            float k = d > 0f ? Math.Clamp(1f / d, 1f, MaxCloseFactor) : MaxCloseFactor;
            shard.Velocity = v * k;
        }
        _shards.Clear();
    }
}
