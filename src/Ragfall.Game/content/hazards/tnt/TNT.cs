using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// An explosive crate. A limb touching one lights every charge of the level, each after its own
/// fuse plus a delay that grows with its distance from the touched one; only the torso touching a
/// charge is blasted (half the charge's force as an impact, and a push away from the charge).
/// </summary>
public sealed class TNT : Behaviour
{
    /// <summary>Each unit of distance from the touched charge adds 1/30 s to a fuse.</summary>
    public const float ChainSpeed = 30f;

    /// <summary>Some charge of the level has been set off by a limb; shared by every charge.</summary>
    public static bool anyBoomed;

    /// <summary>Where the charge most recently touched by a limb stood; shared by every charge.</summary>
    public static Vector3 boomedPos;

    public float force;
    public ParticleEmitter? par;
    public bool boomed;
    public float life;
    public float lifeTime;
    public bool addBonus;

    // The fireball, its sparks and its smoke.
    private readonly List<ParticleEmitter> _effects = new(4);

    protected override void Awake()
    {
        anyBoomed = false;
        boomedPos = Vector3.Zero;
        lifeTime = HazardRandom.Of(this).Range(0.2f, 0.5f);
    }

    // The fuse burns in the fixed steps: a charge blows (and its collider goes) on the same step at any frame rate.
    protected override void FixedUpdate()
    {
        if (!anyBoomed || boomed) return;
        if (!addBonus)
        {
            addBonus = true;
            lifeTime += Vector3.Distance(Transform.Position, boomedPos) / ChainSpeed;
        }
        life += Time.DeltaTime;
        if (life > lifeTime) Boom();
    }

    /// <summary>Explodes this charge without touching the body.</summary>
    public void Boom()
    {
        boomed = true;
        var sound = SoundControl.instance;
        sound?.PlayShot(sound.tnt_break, 1f);
        if (par is not null)
        {
            // The effect must outlive the charge, so it moves up to the charge's parent first.
            par.Transform.SetParent(Transform.Parent, true);
            _effects.Clear();
            par.SceneObject.CollectInChildren(_effects);
            foreach (var effect in _effects) effect.Play();
            _effects.Clear();
        }
        SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (boomed) return;
        if (other.SceneObject.Layer != Runtime.Layers.NameToLayer("limb")) return;
        anyBoomed = true;
        boomedPos = Transform.Position;

        var limb = other.SceneObject.GetComponent<LimbCollision>() ?? other.AttachedRigidbody?.SceneObject.GetComponent<LimbCollision>();
        if (limb is null || limb.limbType != limbType.body) return;
        Boom();
        var at = limb.Transform.Position;
        limb.bodyControl?.Impact(limb.limbType, (int)force / 2, at);
        var away = at - Transform.Position;
        var direction = away.Length() > 0.00001f ? Vector3.Normalize(away) : Vector3.Zero;
        limb.rig?.AddForce(direction * force, ForceMode.Force);
    }
}
