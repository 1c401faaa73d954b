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

    private Tween? _armOut, _headOut, _armBack, _headBack;
    private bool _striking;
    private int _stepsLeft;

    protected override void Start()
    {
        if (hand is null || hammer is null) return;
        isReverse = Transform.LocalScale.X < 0f;
        float distance = Transform.LocalPosition.X;
        float reach = isReverse ? Transform.LocalPosition.X : -Transform.LocalPosition.X;
        // The four moves are made once, before the first stroke, and replayed: strokes make no garbage.
        // A replay starts from where the part stands then, as a move made at that moment would.
        _armOut = Move(hand.DoScaleX(MathF.Abs(distance * 0.5f), speed));
        _headOut = Move(hammer.DoLocalMoveX(reach, speed));
        _armBack = Move(hand.DoScaleX(hand.LocalScale.X, speed));
        _headBack = Move(hammer.DoLocalMoveX(hammer.LocalPosition.X, speed));
        Strike();
    }

    private static Tween Move(Tween tween) => tween.SetSpeedBased().SetFixedStep().SetAutoKill(false).Pause();

    protected override void FixedUpdate()
    {
        // A hold counts from the step its stroke starts on, as the stroke's tweens do.
        if (_armOut is null || --_stepsLeft > 0) return;
        if (_striking) Retract();
        else Strike();
    }

    // A hold shorter than a move cuts the move short: the next one takes over.
    private void Strike()
    {
        _armBack!.Pause();
        _headBack!.Pause();
        _armOut!.Replay();
        _headOut!.Replay();
        if (!isReverse && HeardFromCamera()) SoundControl.instance?.PlayShot(SoundControl.instance.hammer, 0.7f);
        _striking = true;
        _stepsLeft = Steps(duration1);
    }

    private void Retract()
    {
        _armOut!.Pause();
        _headOut!.Pause();
        _armBack!.Replay();
        _headBack!.Replay();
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
