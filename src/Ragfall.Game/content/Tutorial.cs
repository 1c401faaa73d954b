using System.Collections;
using System.Numerics;
using Ragfall.Engine;
using static Ragfall.Game.UiBuild;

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

    // ---- the tutorial's objects, as the scene has them ----

    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly Color PillShadow = new(0, 0, 0, 0.25f);
    private static readonly Color Accent = Color.FromHex("#FFB400");
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 PillSize = new(780, 124);

    // Where the hints sit: panels 1 and 3 high, clear of the doll; panel 2 just above the push button.
    private static readonly Vector2 HighHint = new(0.5f, 0.695f);
    private static readonly Vector2 LowHint = new(0.5f, 0.24f);

    // The fingertip of the hand sprite (112 x 136, y up), where the hand's pivot goes.
    private static readonly Vector2 Fingertip = new(44f / 112f, 130f / 136f);
    private static readonly Vector2 HandSize = new(134, 163);

    /// <summary>Draws over the level's own controls, under the counters and the popups.</summary>
    public const int SortingOrder = 5;

    /// <summary>
    /// Builds the tutorial under the canvas: three full-screen hint panels (so the hand inside panel 1
    /// can take the head's offset from the screen's centre as its anchored position) and the hand
    /// with its two tap animations. Nothing in it takes the pointer.
    /// </summary>
    public static Tutorial Build(Transform canvas, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(runtime);

        // Wired while asleep, so the tutorial's first enable already sees its panels.
        var root = new SceneObject(runtime, nameof(Tutorial), canvas, ui: true);
        root.SetActive(false);
        root.RectTransform!.StretchToParent();
        var layer = root.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = SortingOrder;

        var step1 = Step(root.Transform, "step1", HighHint);
        Hint(step1.Transform, "hint_1", "TAP THE DOLL TO AIM", HighHint, true);
        Hint(step1.Transform, "hint_2", "TRY ANOTHER SPOT!", HighHint, false);
        var cheer = Text(step1.Transform, "try_your_best", "TRY YOUR BEST!", 44, Color.White);
        Place(cheer.RectTransform, HighHint, Middle, new Vector2(0, -112), new Vector2(700, 70));
        cheer.OutlineColor = Ink;
        cheer.OutlineWidth = 3;
        var hand = Hand(step1.Transform);

        var step2 = Step(root.Transform, "step2", LowHint);
        Hint(step2.Transform, "hint", "PRESS PUSH!", LowHint, true);
        PointDown(step2.Transform);

        // After the push the PUSH button has gone, so the last hint takes the low spot, clear of the bone icons.
        var step3 = Step(root.Transform, "step3", LowHint);
        Hint(step3.Transform, "hint", "SMASH THINGS FOR POINTS!", LowHint, true);

        var tutorial = root.AddComponent<Tutorial>();
        tutorial.step1 = step1;
        tutorial.step2 = step2;
        tutorial.step3 = step3;
        tutorial.hand_tutorial = hand;
        root.SetActive(true);
        return tutorial;
    }

    /// <summary>A panel over the whole screen whose scale grows from its hint, so the pop stays in place.</summary>
    private static SceneObject Step(Transform parent, string name, Vector2 hintAnchor)
    {
        var step = new SceneObject(parent.SceneObject.Runtime, name, parent, ui: true);
        step.SetActive(false);
        var rt = step.RectTransform!;
        rt.Pivot = hintAnchor;
        rt.StretchToParent();
        step.Transform.LocalScale = Vector3.Zero;
        return step;
    }

    /// <summary>A white rounded pill with a soft shadow and the hint in bold ink.</summary>
    private static void Hint(Transform step, string name, string text, Vector2 anchor, bool shown)
    {
        var hint = Element(step, name, anchor, Middle, Vector2.Zero, PillSize);
        hint.SetActive(shown);
        Pill(hint.Transform, "shadow", new Vector2(0, -10), PillShadow);
        Pill(hint.Transform, "pill", Vector2.Zero, Color.White);
        var label = Text(hint.Transform, "text", text, 56, Ink);
        label.RectTransform.StretchToParent();
        label.RectTransform.OffsetMin = new Vector2(36, 6);
        label.RectTransform.OffsetMax = new Vector2(-36, -2);
        label.BestFit = true;
        label.MinFontSize = 28;
    }

    private static void Pill(Transform parent, string name, Vector2 offset, Color color)
    {
        var image = Element(parent, name, Middle, Middle, offset, PillSize).AddComponent<Image>();
        image.Sprite = SpriteCatalog.Get("bar");
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
    }

    /// <summary>The pointing hand: its pivot is the fingertip; the drawing inside it taps.</summary>
    private static RectTransform Hand(Transform step)
    {
        var hand = Element(step, "hand_tutorial", Middle, Fingertip, Vector2.Zero, HandSize);
        var icon = Element(hand.Transform, "icon", Fingertip, Fingertip, Vector2.Zero, HandSize);
        var image = icon.AddComponent<Image>();
        image.Sprite = SpriteCatalog.Get("hand");
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        var animator = hand.AddComponent<Animator>();
        // A tap just under the head.
        animator.AddState(FirstHandState, new AnimationClip(1f)
            .Add(new AnimationTrack("icon", AnimatedProperty.LocalPosition,
                new Keyframe(0f, new Vector3(0, -34, 0)), new Keyframe(0.45f, new Vector3(0, -4, 0)),
                new Keyframe(0.6f, new Vector3(0, -4, 0)), new Keyframe(1f, new Vector3(0, -34, 0))))
            .Add(new AnimationTrack("icon", AnimatedProperty.LocalScale,
                new Keyframe(0f, Vector3.One), new Keyframe(0.45f, new Vector3(0.9f)),
                new Keyframe(0.6f, new Vector3(0.9f)), new Keyframe(1f, Vector3.One))), loop: true);
        // The hint to aim elsewhere: the hand slides from the head down to the body, taps, comes back.
        animator.AddState(SecondHandState, new AnimationClip(1.8f)
            .Add(new AnimationTrack("icon", AnimatedProperty.LocalPosition,
                new Keyframe(0f, new Vector3(0, -20, 0)), new Keyframe(0.6f, new Vector3(70, -230, 0)),
                new Keyframe(0.85f, new Vector3(70, -205, 0)), new Keyframe(1.1f, new Vector3(70, -230, 0)),
                new Keyframe(1.8f, new Vector3(0, -20, 0))))
            .Add(new AnimationTrack("icon", AnimatedProperty.LocalScale,
                new Keyframe(0.6f, Vector3.One), new Keyframe(0.85f, new Vector3(0.88f)), new Keyframe(1.1f, Vector3.One))), loop: true);
        animator.Play(FirstHandState);
        return hand.RectTransform!;
    }

    /// <summary>A bobbing arrow from panel 2's hint down to the push button.</summary>
    private static void PointDown(Transform step)
    {
        var size = new Vector2(84, 98);
        var holder = Element(step, "arrow", LowHint, Middle, new Vector2(0, -134), size);
        // The drawing bobs inside its holder, so the bob follows the layout when the screen changes.
        var arrow = Element(holder.Transform, "icon", Middle, Middle, Vector2.Zero, size);
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var image = arrow.AddComponent<Image>();
        image.Sprite = SpriteCatalog.Get("arrow");
        image.Color = Accent;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        arrow.Transform.DoLocalMoveY(-26f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }
}
