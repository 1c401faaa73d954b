using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// An arm with a hammer head that shoots out toward its parent's origin, holds, pulls back,
/// holds, for as long as the level runs. It hits only through physics; the limbs score the hits.
/// The strokes and their holds run in the fixed steps, so the head meets the doll the same at
/// any frame rate.
/// </summary>
public sealed class HammerPush : Behaviour
{
    /// <summary>The hammer is heard only when its target is nearer the camera than this.</summary>
    public const float SoundRange = 20f;

    public bool isReverse;
    public float speed;

    /// <summary>Seconds from the start of a strike to the start of the pull back, and from then to the next strike.</summary>
    public float duration1;
    public float duration2;
    public Transform? hand;
    public Transform? hammer;

    private float _handSize;
    private float _hammerPos;
    private float _distance;
    private bool _striking;
    private int _stepsLeft;
    private bool _running;

    protected override void Start()
    {
        if (hand is null || hammer is null) return;
        _handSize = hand.LocalScale.X;
        _hammerPos = hammer.LocalPosition.X;
        isReverse = Transform.LocalScale.X < 0f;
        _distance = Transform.LocalPosition.X;
        _running = true;
        Strike(hand, hammer);
    }

    protected override void FixedUpdate()
    {
        // A hold counts from the step its stroke starts on, as the stroke's tweens do.
        if (!_running || hand is null || hammer is null || --_stepsLeft > 0) return;
        if (_striking) Retract(hand, hammer);
        else Strike(hand, hammer);
    }

    private void Strike(Transform arm, Transform head)
    {
        float reach = isReverse ? Transform.LocalPosition.X : -Transform.LocalPosition.X;
        arm.DoScaleX(MathF.Abs(_distance * 0.5f), speed).SetSpeedBased().SetFixedStep();
        head.DoLocalMoveX(reach, speed).SetSpeedBased().SetFixedStep();
        if (!isReverse && HeardFromCamera()) SoundControl.instance?.PlayShot(SoundControl.instance.hammer, 0.7f);
        _striking = true;
        _stepsLeft = Steps(duration1);
    }

    private void Retract(Transform arm, Transform head)
    {
        arm.DoScaleX(_handSize, speed).SetSpeedBased().SetFixedStep();
        head.DoLocalMoveX(_hammerPos, speed).SetSpeedBased().SetFixedStep();
        _striking = false;
        _stepsLeft = Steps(duration2);
    }

    // A hold of at least one step, so a zero hold cannot start two strokes on one step.
    private int Steps(float seconds) => Math.Max(1, (int)MathF.Round(seconds / Time.FixedDeltaTime));

    private bool HeardFromCamera()
    {
        var camera = Camera.Main(Runtime);
        if (camera is null) return false;
        var origin = Transform.Parent?.Position ?? Transform.Position;
        return System.Numerics.Vector3.Distance(origin, camera.Transform.Position) < SoundRange;
    }
}
