using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The game's button: a UI button that squashes to 0.9 of its size and bounces back while
/// pressed, with events for pointer enter, down, up and exit. After a release it rests at 0.9
/// of its size until the next press.
/// </summary>
public class ButtonEffectLogic : Button
{
    public const float PressedScale = 0.9f;
    public const float EffectSeconds = 0.1f;

    public bool hasEffect = true;

    public UiEvent onEnter { get; } = new();
    public UiEvent onDown { get; } = new();
    public UiEvent onExit { get; } = new();
    public UiEvent onUp { get; } = new();

    /// <summary>The local scale the button was created with.</summary>
    public Vector3 initScale;

    protected override void Awake() => initScale = Transform.LocalScale;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onDown.Invoke();
        ScaleUp();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onUp.Invoke();
        ScaleDown();
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        onEnter.Invoke();
        ScaleUp();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onExit.Invoke();
        ScaleDown();
    }

    public void EffectDown() => ScaleUp();

    public void EffectUp() => ScaleDown();

    /// <summary>Snaps to 0.9 of the initial scale and bounces back up to it.</summary>
    public void ScaleUp()
    {
        if (!hasEffect) return;
        Transform.LocalScale = initScale * PressedScale;
        Prepare();
        _bounceDown!.Stop();
        _bounceTo = initScale;
        _bounceUp!.Play();
    }

    /// <summary>Snaps to the initial scale and bounces down to 0.9 of it.</summary>
    public void ScaleDown()
    {
        if (!hasEffect) return;
        Transform.LocalScale = initScale;
        Prepare();
        _bounceUp!.Stop();
        _bounceTo = initScale * PressedScale;
        _bounceDown!.Play();
    }

    // The two bounces are made once and played again, so a hover or a press makes no garbage. The
    // newest one wins: the other stops where it is, as the newer of two running tweens overrode it.
    private KeptTween? _bounceUp, _bounceDown;
    private Vector3 _bounceFrom, _bounceTo;

    /// <summary>Makes the bounces now; a screen prepares its buttons while the scene is built, before they first wake.</summary>
    public void Prepare()
    {
        (_bounceUp ??= new KeptTween(() => Bounce(Ease.InBounce))).Ready();
        (_bounceDown ??= new KeptTween(() => Bounce(Ease.OutBounce))).Ready();
    }

    // Buttons live on screens that work while the game is paused. From the scale it has when it
    // starts to the end the press or hover asked for, as a scale tween would move it.
    private Tween Bounce(Ease ease) =>
        Runtime.Tweens.To(static () => 0f, t => Transform.LocalScale = _bounceFrom * (1f - t) + _bounceTo * t, 1f, EffectSeconds)
            .SetTarget(Transform).SetEase(ease).SetRealTime().OnStart(() => _bounceFrom = Transform.LocalScale);
}
