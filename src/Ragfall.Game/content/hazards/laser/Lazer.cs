using System.Collections;
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A crackling beam: its points jitter around their authored shape, and a limb that touches it
/// is zapped twice (an impact of 100 and a random kick each time) while the beam flickers faster.
/// A limb that slips out of the beam and back in within <see cref="RearmSeconds"/> is still the
/// same touch: a limb lying across the beam is zapped once, not each time a kick moves it. The
/// zaps and the rearming are counted in fixed steps and the kicks drawn from the level's random,
/// so they land the same at any frame rate; the crackle is only a look.
/// </summary>
public sealed class Lazer : Behaviour
{
    public const int ZapForce = 100;
    public const float KickForce = 2000f;
    public const float RestDuration = 0.1f;
    public const float ZapDuration = 0.02f;

    /// <summary>Game seconds between a touch's first and second zap.</summary>
    public const float ZapInterval = 0.1f;

    /// <summary>Game seconds a limb must stay out of the beam before a new touch zaps it again.</summary>
    public const float RearmSeconds = 0.5f;

    /// <summary>The same two times in fixed steps of 0.02 s, the clock the zaps are counted on.</summary>
    public const int StepsBetweenZaps = 5;
    public const int RearmSteps = 25;

    public LineRenderer? line;
    public float duration = RestDuration;
    public Tween? t;

    private static readonly WaitForSeconds RestWait = new(RestDuration);
    private static readonly WaitForSeconds ZapWait = new(ZapDuration);

    // One entry per limb that has touched the beam, kept for the level: a doll has ten limbs.
    private readonly List<Touch> _touches = new(16);
    private Action? _restore;
    private int _limbLayer = -1;
    private GameRandom? _random;

    private struct Touch
    {
        public LimbCollision Limb;
        public Collider Collider;
        public int Inside;          // the limb's colliders now in the beam
        public long LeftAt;         // fixed step the limb last left the beam
        public long NextZapAt;
        public int ZapsLeft;
    }

    protected override void Awake()
    {
        _limbLayer = Runtime.Layers.NameToLayer("limb");
        _random = HazardRandom.Of(this);
    }

    protected override void Start()
    {
        if (line is not null) StartRoutine(Jitter(line));
        t = RestoreTimer();
    }

    // One kept timer puts the slow flicker back a second after the latest zap; made with the level, so a zap makes none.
    private Tween RestoreTimer() =>
        Runtime.Tweens.DelayedCall(1f, _restore ??= () => duration = RestDuration, realTime: true).SetTarget(this).SetAutoKill(false).Pause();

    private IEnumerator Jitter(LineRenderer beam)
    {
        var points = new List<Vector3>(beam.Points);
        int count = 0;
        while (true)
        {
            count++;
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                if (i > 0 && count % 2 == 0) p.Y = points[i - 1].Y;
                beam.Points[i] = p + HazardRandom.InsideUnitSphere(Runtime.EffectsRandom) * 0.05f;
            }
            // The two usual waits are kept, so the crackle allocates nothing per pass.
            yield return duration == RestDuration ? RestWait : duration == ZapDuration ? ZapWait : new WaitForSeconds(duration);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != _limbLayer) return;
        var limb = other.SceneObject.GetComponent<LimbCollision>() ?? other.AttachedRigidbody?.SceneObject.GetComponent<LimbCollision>();
        if (limb is null) return;
        int i = TouchOf(limb, other);
        ref var touch = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touches)[i];
        bool rearmed = touch.Inside == 0 && Time.FixedStepCount - touch.LeftAt >= RearmSteps;
        touch.Inside++;
        if (!rearmed) return;

        var sound = SoundControl.instance;
        sound?.PlayShot(sound.lazer, 0.5f);
        touch.ZapsLeft = 2;
        touch.NextZapAt = Time.FixedStepCount;
        ZapDue(ref touch);

        duration = ZapDuration;
        if (t is not { IsActive: true }) t = RestoreTimer();
        t.Restart();
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            ref var touch = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touches)[i];
            if (touch.Limb.IsDestroyed || !BelongsTo(other, touch.Limb)) continue;
            if (touch.Inside > 0 && --touch.Inside == 0) touch.LeftAt = Time.FixedStepCount;
            return;
        }
    }

    protected override void FixedUpdate()
    {
        var touches = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touches);
        for (int i = 0; i < touches.Length; i++)
            if (touches[i].ZapsLeft > 0) ZapDue(ref touches[i]);
    }

    private void ZapDue(ref Touch touch)
    {
        var limb = touch.Limb;
        if (limb.IsDestroyed || !limb.SceneObject.ActiveInHierarchy) { touch.ZapsLeft = 0; return; }
        if (Time.FixedStepCount < touch.NextZapAt) return;
        limb.bodyControl?.Impact(limb.limbType, ZapForce, limb.Transform.Position);
        limb.rig?.AddForce(HazardRandom.InsideUnitSphere(_random ??= HazardRandom.Of(this)) * KickForce, ForceMode.Force);
        touch.ZapsLeft--;
        touch.NextZapAt += StepsBetweenZaps;
    }

    private int TouchOf(LimbCollision limb, Collider collider)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Limb == limb) return i;
        _touches.Add(new Touch { Limb = limb, Collider = collider, LeftAt = long.MinValue / 2 });
        return _touches.Count - 1;
    }

    private static bool BelongsTo(Collider c, LimbCollision limb) =>
        c.SceneObject == limb.SceneObject || c.AttachedRigidbody?.SceneObject == limb.SceneObject;
}
