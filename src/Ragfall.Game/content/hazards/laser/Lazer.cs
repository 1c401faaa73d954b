using System.Collections;
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A crackling beam: its points jitter around their authored shape, and a limb that touches it
/// is zapped twice (an impact of 100 and a random kick each time) while the beam flickers faster.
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

    private static readonly WaitForSeconds RestWait = new(RestDuration);
    private static readonly WaitForSeconds ZapWait = new(ZapDuration);
    private static readonly WaitForSeconds ShakeWait = new(0.1f);

    private Action? _restore;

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
                beam.Points[i] = p + HazardRandom.InsideUnitSphere(Runtime.EffectsRandom) * 0.05f;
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
        if ((other.SceneObject.GetComponent<LimbCollision>() ?? other.AttachedRigidbody?.SceneObject.GetComponent<LimbCollision>()) is { } limb) StartRoutine(Shake(limb));

        duration = ZapDuration;
        t?.Kill(false);
        _restore ??= () => duration = RestDuration;
        t = Runtime.Tweens.DelayedCall(1f, _restore, realTime: true);
    }

    private IEnumerator Shake(LimbCollision limb)
    {
        for (int round = 0; round < 2; round++)
        {
            limb.bodyControl?.Impact(limb.limbType, ZapForce, limb.Transform.Position);
            limb.rig?.AddForce(HazardRandom.InsideUnitSphere(Runtime.Random) * KickForce, ForceMode.Force);
            yield return ShakeWait;
        }
    }
}
