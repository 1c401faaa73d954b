using System.Collections;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// An arm with a hammer head that shoots out toward its parent's origin, holds, pulls back,
/// holds, for as long as the level runs. It hits only through physics; the limbs score the hits.
/// </summary>
public sealed class HammerPush : Behaviour
{
    /// <summary>The hammer is heard only when its target is nearer the camera than this.</summary>
    public const float SoundRange = 20f;

    public bool isReverse;
    public float speed;
    public float duration1;
    public float duration2;
    public Transform? hand;
    public Transform? hammer;

    protected override void Start()
    {
        if (hand is not null && hammer is not null) StartRoutine(Strike(hand, hammer));
    }

    private IEnumerator Strike(Transform arm, Transform head)
    {
        float handSize = arm.LocalScale.X;
        float hammerPos = head.LocalPosition.X;
        isReverse = Transform.LocalScale.X < 0f;
        float distance = Transform.LocalPosition.X;
        float reach = isReverse ? Transform.LocalPosition.X : -Transform.LocalPosition.X;
        var strikeWait = new WaitForSeconds(duration1);
        var retractWait = new WaitForSeconds(duration2);
        // The four moves are made once, before the first stroke, and replayed: strokes make no garbage.
        // A replay starts from where the part stands then, as a move made at that moment would.
        var armOut = arm.DoScaleX(MathF.Abs(distance * 0.5f), speed).SetSpeedBased().SetAutoKill(false).Pause();
        var headOut = head.DoLocalMoveX(reach, speed).SetSpeedBased().SetAutoKill(false).Pause();
        var armBack = arm.DoScaleX(handSize, speed).SetSpeedBased().SetAutoKill(false).Pause();
        var headBack = head.DoLocalMoveX(hammerPos, speed).SetSpeedBased().SetAutoKill(false).Pause();
        while (true)
        {
            // A hold shorter than a move cuts the move short: the next one takes over.
            armBack.Pause();
            headBack.Pause();
            armOut.Replay();
            headOut.Replay();
            if (!isReverse && HeardFromCamera()) SoundControl.instance?.PlayShot(SoundControl.instance.hammer, 0.7f);
            yield return strikeWait;

            armOut.Pause();
            headOut.Pause();
            armBack.Replay();
            headBack.Replay();
            yield return retractWait;
        }
    }

    private bool HeardFromCamera()
    {
        var camera = Camera.Main(Runtime);
        if (camera is null) return false;
        var origin = Transform.Parent?.Position ?? Transform.Position;
        return System.Numerics.Vector3.Distance(origin, camera.Transform.Position) < SoundRange;
    }
}
