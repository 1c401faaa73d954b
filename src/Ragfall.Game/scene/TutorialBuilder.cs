using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Builds the tutorial under the canvas: three full-screen hint panels (so the hand inside panel 1
/// can take the head's offset from the screen's centre as its anchored position) and the hand
/// with its two tap animations. Nothing in it takes the pointer.
/// </summary>
public static class TutorialBuilder
{
    private static readonly Vector2 PillSize = new(780, 124);

    // Where the hints sit: panels 1 and 3 high, clear of the doll; panel 2 just above the push button.
    private static readonly Vector2 HighHint = new(0.5f, 0.695f);
    private static readonly Vector2 LowHint = new(0.5f, 0.24f);

    // The fingertip of the hand sprite (112 x 136, y up), where the hand's pivot goes.
    private static readonly Vector2 Fingertip = new(44f / 112f, 130f / 136f);
    private static readonly Vector2 HandSize = new(134, 163);

    public static Tutorial Build(Transform canvas, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(runtime);

        // Wired while asleep, so the tutorial's first enable already sees its panels.
        var root = new SceneObject(runtime, nameof(Tutorial), canvas, ui: true);
        root.SetActive(false);
        root.RectTransform!.StretchToParent();
        Widgets.Layer(root, ScreenLayers.Tutorial);

        var step1 = Step(root.Transform, "step1", HighHint);
        Hint(step1.Transform, "hint_1", "TAP THE DOLL TO AIM", HighHint, true);
        Hint(step1.Transform, "hint_2", "TRY ANOTHER SPOT!", HighHint, false);
        Widgets.Label(step1.Transform, "try_your_best", "TRY YOUR BEST!", new Place(HighHint, new Vector2(0, -112)), new Vector2(700, 70), TextStyle.Bold(44, 3));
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
        var hint = Widgets.Element(step, name, new Place(anchor, Vector2.Zero), PillSize);
        hint.SetActive(shown);
        Widgets.RaisedPill(hint.Transform, PillSize, Color.White);
        Widgets.Label(hint.Transform, "text", text, TextStyle.Plain(56).Fitted(28), new Vector2(36, 6), new Vector2(-36, -2));
    }

    /// <summary>The pointing hand: its pivot is the fingertip; the drawing inside it taps.</summary>
    private static RectTransform Hand(Transform step)
    {
        var hand = Widgets.Element(step, "hand_tutorial", Place.Centre().Pivoted(Fingertip), HandSize);
        Widgets.Icon(hand.Transform, "icon", "hand", new Place(Fingertip, Vector2.Zero, Fingertip), HandSize);

        var animator = hand.AddComponent<Animator>();
        // A tap just under the head.
        animator.AddState(Tutorial.FirstHandState, new AnimationClip(1f)
            .Add(new AnimationTrack("icon", AnimatedProperty.LocalPosition,
                new Keyframe(0f, new Vector3(0, -34, 0)), new Keyframe(0.45f, new Vector3(0, -4, 0)),
                new Keyframe(0.6f, new Vector3(0, -4, 0)), new Keyframe(1f, new Vector3(0, -34, 0))))
            .Add(new AnimationTrack("icon", AnimatedProperty.LocalScale,
                new Keyframe(0f, Vector3.One), new Keyframe(0.45f, new Vector3(0.9f)),
                new Keyframe(0.6f, new Vector3(0.9f)), new Keyframe(1f, Vector3.One))), loop: true);
        // The hint to aim elsewhere: the hand slides from the head down to the body, taps, comes back.
        animator.AddState(Tutorial.SecondHandState, new AnimationClip(1.8f)
            .Add(new AnimationTrack("icon", AnimatedProperty.LocalPosition,
                new Keyframe(0f, new Vector3(0, -20, 0)), new Keyframe(0.6f, new Vector3(70, -230, 0)),
                new Keyframe(0.85f, new Vector3(70, -205, 0)), new Keyframe(1.1f, new Vector3(70, -230, 0)),
                new Keyframe(1.8f, new Vector3(0, -20, 0))))
            .Add(new AnimationTrack("icon", AnimatedProperty.LocalScale,
                new Keyframe(0.6f, Vector3.One), new Keyframe(0.85f, new Vector3(0.88f)), new Keyframe(1.1f, Vector3.One))), loop: true);
        animator.Play(Tutorial.FirstHandState);
        return hand.RectTransform!;
    }

    /// <summary>A bobbing arrow from panel 2's hint down to the push button.</summary>
    private static void PointDown(Transform step)
    {
        var size = new Vector2(84, 98);
        var holder = Widgets.Element(step, "arrow", new Place(LowHint, new Vector2(0, -134)), size);
        // The drawing bobs inside its holder, so the bob follows the layout when the screen changes.
        var arrow = Widgets.Icon(holder.Transform, "icon", "arrow", Place.Centre(), size, Palette.Primary);
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        arrow.Transform.DoLocalMoveY(-26f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }
}
