using System.Collections;
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A crackling beam: its points jitter around their authored shape, and a limb that touches it
/// is zapped twice, a tenth of a second apart (an impact of 100 and a random kick each time),
/// while the beam flickers faster. The zaps are counted in fixed steps and their kicks drawn from
/// the level's random, so they land the same at any frame rate; the crackle is only a look.
/// </summary>
public sealed class Lazer : Behaviour
{
    public const int ZapForce = 100;
    public const float KickForce = 2000f;
    public const float RestDuration = 0.1f;
    public const float ZapDuration = 0.02f;

    public LineRenderer? line;
    public float duration = RestDuration;
    public Tween? t;

    /// <summary>Fixed steps between the two zaps of a touch: a tenth of a second.</summary>
    public const int StepsBetweenZaps = 5;

    private static readonly WaitForSeconds RestWait = new(RestDuration);
    private static readonly WaitForSeconds ZapWait = new(ZapDuration);

    private Action? _restore;
    private GameRandom? _random;

    /// <summary>A limb waiting for its second zap, and the fixed steps until it comes.</summary>
    private struct PendingZap
    {
        public LimbCollision Limb;
        public int StepsLeft;
    }

    private readonly List<PendingZap> _pending = new(4);

    protected override void Awake() => _random = HazardRandom.Of(this);

    protected override void Start()
    {
        if (line is not null) StartRoutine(Jitter(line));
    }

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
                beam.Points[i] = p + HazardRandom.InsideUnitSphere(Runtime.Random) * 0.05f;
            }
            // The two usual waits are kept, so the crackle allocates nothing per pass.
            yield return duration == RestDuration ? RestWait : duration == ZapDuration ? ZapWait : new WaitForSeconds(duration);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != Runtime.Layers.NameToLayer("limb")) return;
        var sound = SoundControl.instance;
        sound?.PlayShot(sound.lazer, 0.5f);
        if ((other.SceneObject.GetComponent<LimbCollision>() ?? other.AttachedRigidbody?.SceneObject.GetComponent<LimbCollision>()) is { } limb)
        {
            Zap(limb);
            _pending.Add(new PendingZap { Limb = limb, StepsLeft = StepsBetweenZaps });
        }

        duration = ZapDuration;
        t?.Kill(false);
        _restore ??= () => duration = RestDuration;
        t = Runtime.Tweens.DelayedCall(1f, _restore, realTime: true);
    }

    protected override void FixedUpdate()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var zap = _pending[i];
            if (--zap.StepsLeft > 0)
            {
                _pending[i] = zap;
                continue;
            }
            _pending.RemoveAt(i);
            if (!zap.Limb.IsDestroyed) Zap(zap.Limb);
        }
    }

    private void Zap(LimbCollision limb)
    {
        limb.bodyControl?.Impact(limb.limbType, ZapForce, limb.Transform.Position);
        limb.rig?.AddForce(HazardRandom.InsideUnitSphere(_random ??= HazardRandom.Of(this)) * KickForce, ForceMode.Force);
    }
}
