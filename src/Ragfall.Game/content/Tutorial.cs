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

    // Bound once, so the restore scheduled at each choice does not allocate a closure.
    private Action? _restoreTimeScale;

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
        if (BodyControl.isChoseTarget && !step2Active)
        {
            step2Active = true;
            deactiveStep(step1);
            activeStep(step2);
            if (LevelUnlock > tutorial_level) return;

            cam_follow?.SetDistance(OverviewDistance);
            Time.TimeScale = SlowMotionScale;
            // Not a routine: a push stops the hesitation hints but must not leave the game slowed.
            _restoreTimeScale ??= () => Time.TimeScale = 1f;
            Runtime.Tweens.DelayedCall(3f, _restoreTimeScale);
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

    /// <summary>A new player who chose a point but has not pushed sees the hints again, in game time.</summary>
    private IEnumerator HesitationHints()
    {
        Runtime.Log.Debug("IETutorialStep3");
        yield return new WaitForSeconds(3f);

        Time.TimeScale = 1f;
        yield return new WaitForSeconds(0.5f);

        activeStep(step1);
        if (step1 is not null)
        {
            var animator = step1.GetComponentInChildren<Animator>();
            if (animator is not null && animator.HasState(SecondHandState)) animator.Play(SecondHandState);
            var panel = step1.Transform;
            if (panel.ChildCount >= 2)
            {
                panel.GetChild(0).SceneObject.SetActive(false);
                panel.GetChild(1).SceneObject.SetActive(true);
            }
        }
        yield return new WaitForSeconds(4f);

        deactiveStep(step1);
        yield return new WaitForSeconds(3f);

        activeStep(step3);
        yield return new WaitForSeconds(5f);

        deactiveStep(step3);
    }

    /// <summary>The push button's action: the hints go, the body is launched with its whoosh.</summary>
    public void PushDoll()
    {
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

        Runtime.FindObjectOfType<BodyControl>()?.Push();
        var sound = SoundControl.instance;
        if (sound?.push is not null) sound.PlayShot(sound.push, 0.5f);
    }

    /// <summary>Pops a panel in: active at once, scale 0 to 1 over 0.3 s.</summary>
    public void activeStep(SceneObject? step)
    {
        if (step is null) return;
        Runtime.Log.Debug("active: " + step.Name);
        // The newest call wins: a hide still shrinking the panel would otherwise switch it off after this.
        Runtime.Tweens.Kill(step.Transform);
        step.SetActive(true);
        step.Transform.LocalScale = Vector3.Zero;
        step.Transform.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>Shrinks a panel away over 0.2 s, then switches it off.</summary>
    public void deactiveStep(SceneObject? step)
    {
        if (step is null) return;
        Runtime.Log.Debug("deactive: " + step.Name);
        Runtime.Tweens.Kill(step.Transform);
        step.Transform.DoScale(0f, 0.2f).SetEase(Ease.InQuad).OnComplete(() => step.SetActive(false));
    }

    // A scene without the UI root has no saved progress to read: it coaches as for a new player.
    private static int LevelUnlock => UIController.instace is { IsDestroyed: false } root ? root.level_unlock : 0;
}
