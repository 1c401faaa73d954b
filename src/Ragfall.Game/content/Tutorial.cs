using System.Collections;
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The coaching around the push: three hint panels in turn, the pointing hand over the doll's head,
/// and for a new player a close-up, a moment of slow motion and the hints again if they hesitate.
/// It is also the push button's action.
/// </summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>Highest unlocked level (0-based) for which the coaching extras run: the first five.</summary>
    public const int tutorial_level = 4;

    public const float CloseUpDistance = 4f;
    public const float OverviewDistance = 7f;
    public const float SlowMotionScale = 0.8f;

    /// <summary>A panel pops in over this long and shrinks away over this long.</summary>
    public const float ShowSeconds = 0.3f;
    public const float HideSeconds = 0.2f;

    /// <summary>The hand's idle tap, and the hint to aim elsewhere played when the hints come back.</summary>
    public const string FirstHandState = "hand_tutorial_1";
    public const string SecondHandState = "hand_tutorial_2";

    public Transform? head_doll;
    public RectTransform? hand_tutorial;
    public SceneObject? step1;
    public SceneObject? step2;
    public SceneObject? step3;
    public Camera? cam;
    public CameraFollow? cam_follow;

    /// <summary>Panel 2 has been brought up in this scene.</summary>
    public bool step2Active;

    /// <summary>How far, in canvas units, and for how long the aim hint shakes when the player pushes or clicks without aiming.</summary>
    public const float ShakeWidth = 28f;
    public const float ShakeSeconds = 0.45f;

    // Bound once, so the restore scheduled at each choice does not allocate a closure.
    private Action? _restoreTimeScale;
    private Tween? _slowMotionEnd;
    private BodyControl? _body;
    private Action? _aimMissed;

    // Panel 2 was taken down to show the aim hint again; it comes back with the next aim.
    private bool _pushHintAway;
    private float? _hintRestX;

    protected override void OnDestroy()
    {
        // The slow motion's end is the scene's clock; a level loaded meanwhile (a replay, a retry) keeps its own speed.
        _slowMotionEnd?.Kill();
        _slowMotionEnd = null;
    }

    protected override void OnEnable()
    {
        activeStep(step1);
        deactiveStep(step2);
        deactiveStep(step3);
    }

    /// <summary>Prepares the hints for the level that has just loaded (template and outfit in place).</summary>
    public void LoadLevel()
    {
        cam = Camera.Main(Runtime);
        cam_follow = cam?.GetComponent<CameraFollow>();
        head_doll = Runtime.FindWithTag("head")?.Transform;

        if (_body is not null && _aimMissed is not null) _body.AimMissed -= _aimMissed;
        _body = Runtime.FindObjectOfType<BodyControl>();
        _aimMissed ??= ShowAimHint;
        if (_body is not null) _body.AimMissed += _aimMissed;

        // The panels' moves are made now, not when a hint first shows during play.
        if (step1 is not null) MovesOf(step1);
        if (step2 is not null) MovesOf(step2);
        if (step3 is not null) MovesOf(step3);

        var follow = cam_follow;
        if (LevelUnlock <= tutorial_level && follow is not null)
        {
            // Real time, so a slow-motion moment cannot stretch the close-up's delay.
            Runtime.Tweens.DelayedCall(0.2f, () => follow.SetDistance(CloseUpDistance), realTime: true).SetTarget(this);
        }
        else
        {
            step1?.Transform.Find("try_your_best")?.SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (_pushHintAway && BodyControl.isChoseTarget && !BodyControl.pushed)
        {
            // Aimed again after the reminder: back to the push hint.
            _pushHintAway = false;
            deactiveStep(step1);
            activeStep(step2);
        }
        // Once the doll is launched, a choice that lands late (a push within its short wait) brings up nothing.
        if (BodyControl.isChoseTarget && !step2Active && !BodyControl.pushed)
        {
            step2Active = true;
            deactiveStep(step1);
            activeStep(step2);
            if (LevelUnlock > tutorial_level) return;

            cam_follow?.SetDistance(OverviewDistance);
            Time.TimeScale = SlowMotionScale;
            // Not a routine: a push stops the hesitation hints but must not leave the game slowed.
            _restoreTimeScale ??= () => Time.TimeScale = 1f;
            _slowMotionEnd = Runtime.Tweens.DelayedCall(3f, _restoreTimeScale);
            StartRoutine(HesitationHints());
        }
        else if (head_doll is not null && cam is not null && !head_doll.SceneObject.IsDestroyed)
        {
            KeepHandOverHead();
        }
    }

    /// <summary>
    /// Puts the hand where the head is on screen. The head's pixel offset from the screen's centre
    /// (its halves rounded toward zero) becomes the hand's anchored position, turned into canvas units
    /// by the canvas's scale factor; the hand's parents are centred on the screen for this.
    /// </summary>
    private void KeepHandOverHead()
    {
        if (hand_tutorial is null) return;
        var screen = cam!.WorldToScreenPoint(head_doll!.Position);
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return;
        int halfWidth = Runtime.Screen.Width / 2;
        int halfHeight = Runtime.Screen.Height / 2;
        var pixels = new Vector2(screen.X - halfWidth, screen.Y - halfHeight);
        hand_tutorial.AnchoredPosition = pixels / hand_tutorial.ScaleFactor;
    }

    /// <summary>
    /// A new player who chose a point but has not pushed sees the hints again, in game time. The
    /// low hint (push) makes way for the others and comes back after them, each gone before the
    /// next appears: "try another spot" and "press push" are never on screen together.
    /// </summary>
    private IEnumerator HesitationHints()
    {
        if (Runtime.Log.MinimumLevel <= LogLevel.Debug) Runtime.Log.Debug("IETutorialStep3");
        yield return new WaitForSeconds(3f);

        Time.TimeScale = 1f;
        deactiveStep(step2);
        yield return new WaitForSeconds(0.5f);

        activeStep(step1);
        if (step1 is not null)
        {
            var animator = step1.GetComponentInChildren<Animator>();
            if (animator is not null && animator.HasState(SecondHandState)) animator.Play(SecondHandState);
            ShowHintVersion(second: true);
        }
        yield return new WaitForSeconds(4f);

        deactiveStep(step1);
        yield return new WaitForSeconds(HideSeconds);
        activeStep(step2);
        yield return new WaitForSeconds(3f - 2 * HideSeconds);
        deactiveStep(step2);
        yield return new WaitForSeconds(HideSeconds);

        activeStep(step3);
        yield return new WaitForSeconds(5f);

        deactiveStep(step3);
        yield return new WaitForSeconds(HideSeconds);
        activeStep(step2);
    }

    /// <summary>
    /// The player pushed, or clicked just off the doll, without aiming: the hint to tap the doll
    /// comes back with a short shake. The aim already taken, if any, is kept.
    /// </summary>
    public void ShowAimHint()
    {
        if (BodyControl.pushed || step1 is null) return;
        StopAllRoutines();
        if (step2 is { ActiveSelf: true })
        {
            deactiveStep(step2);
            _pushHintAway = true;
        }
        if (!step1.ActiveSelf || step1.Transform.LocalScale.X < 0.999f) activeStep(step1);
        var animator = step1.GetComponentInChildren<Animator>();
        if (animator is not null && animator.HasState(FirstHandState)) animator.Play(FirstHandState);
        ShowHintVersion(second: false);
        Shake(step1.Transform.ChildCount > 0 ? step1.Transform.GetChild(0) as RectTransform : null);
    }

    // Child 0 of panel 1 is the first version of its hint, child 1 the second.
    private void ShowHintVersion(bool second)
    {
        var panel = step1!.Transform;
        if (panel.ChildCount < 2) return;
        panel.GetChild(0).SceneObject.SetActive(!second);
        panel.GetChild(1).SceneObject.SetActive(second);
    }

    private void Shake(RectTransform? hint)
    {
        if (hint is null) return;
        Runtime.Tweens.Kill(hint);
        var rest = hint.AnchoredPosition with { X = _hintRestX ??= hint.AnchoredPosition.X };
        hint.AnchoredPosition = rest;
        // A few quick swings that die away; real time, so slow motion does not drag it out.
        Runtime.Tweens.To(() => 0f, t => hint.AnchoredPosition = rest + new Vector2(MathF.Sin(t * MathF.PI * 6f) * ShakeWidth * (1f - t), 0f), 1f, ShakeSeconds)
            .SetEase(Ease.Linear).SetRealTime().SetTarget(hint);
    }


    /// <summary>
    /// The push button's action: the hints go, the body is launched with its whoosh. Before the
    /// player has aimed there is nothing to launch: the aim hint comes back instead.
    /// </summary>
    public void PushDoll()
    {
        var body = Runtime.FindObjectOfType<BodyControl>();
        if (body is not null && !BodyControl.pushed && body.limbForce is null)
        {
            ShowAimHint();
            return;
        }
        StopAllRoutines();
        deactiveStep(step1);
        deactiveStep(step2);
        if (LevelUnlock > tutorial_level)
        {
            deactiveStep(step3);
        }
        else
        {
            Runtime.Tweens.DelayedCall(1f, () => activeStep(step3), realTime: true).SetTarget(this);
            Runtime.Tweens.DelayedCall(4f, () => deactiveStep(step3), realTime: true).SetTarget(this);
        }

        body?.Push();
        var sound = SoundControl.instance;
        if (sound?.push is not null) sound.PlayShot(sound.push, 0.5f);
    }

    /// <summary>Pops a panel in: active at once, scale 0 to 1 over 0.3 s.</summary>
    public void activeStep(SceneObject? step)
    {
        if (step is null) return;
        if (Runtime.Log.MinimumLevel <= LogLevel.Debug) Runtime.Log.Debug("active: " + step.Name);
        var moves = MovesOf(step);
        // The newest call wins: a hide still shrinking the panel would otherwise switch it off after this.
        moves.Hide.Pause();
        step.SetActive(true);
        step.Transform.LocalScale = Vector3.Zero;
        moves.Show.Replay();
    }

    /// <summary>Shrinks a panel away over 0.2 s, then switches it off.</summary>
    public void deactiveStep(SceneObject? step)
    {
        if (step is null) return;
        if (Runtime.Log.MinimumLevel <= LogLevel.Debug) Runtime.Log.Debug("deactive: " + step.Name);
        var moves = MovesOf(step);
        moves.Show.Pause();
        moves.Hide.Replay();
    }

    // Each panel's pop-in and shrink are made once and played again, so the hints make no garbage.
    private readonly Dictionary<SceneObject, PanelMoves> _moves = new(4);

    private sealed class PanelMoves(Tween show, Tween hide)
    {
        public Tween Show = show, Hide = hide;
    }

    private PanelMoves MovesOf(SceneObject step)
    {
        if (!_moves.TryGetValue(step, out var moves))
        {
            moves = new PanelMoves(MakeShow(step), MakeHide(step));
            _moves[step] = moves;
        }
        // Killed with its panel's other tweens (or its panel gone and back): made again.
        if (!moves.Show.IsActive) moves.Show = MakeShow(step);
        if (!moves.Hide.IsActive) moves.Hide = MakeHide(step);
        return moves;
    }

    private static Tween MakeShow(SceneObject step) =>
        step.Transform.DoScale(1f, ShowSeconds).SetEase(Ease.OutBack).SetAutoKill(false).Pause();

    private static Tween MakeHide(SceneObject step) =>
        step.Transform.DoScale(0f, HideSeconds).SetEase(Ease.InQuad).OnComplete(() => step.SetActive(false)).SetAutoKill(false).Pause();

    // A scene without the UI root has no saved progress to read: it coaches as for a new player.
    private static int LevelUnlock => UIController.instace is { IsDestroyed: false } root ? root.level_unlock : 0;
}
