namespace Ragfall.Engine;

/// <summary>
/// A pressable control. It tints its target graphic while hovered, pressed or disabled and runs
/// <see cref="OnClick"/> when a press it took is released over it. Subclasses extend the pointer
/// handlers; call the base first so the button's own state stays right.
/// </summary>
public class Button : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetChosen;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted for the button's states; by default the first graphic on its object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetChosen && IsBound)
            {
                _targetGraphic = GetComponent<Graphic>();
                _targetChosen = _targetGraphic is not null;
            }
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic is not null && _targetGraphic != value) _targetGraphic.TintColor = Color.White;
            _targetGraphic = value;
            _targetChosen = true;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and not inside a group that forbids interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsHovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        if (_targetGraphic is not null) _targetGraphic.TintColor = Color.White;
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g is null) return;
        g.TintColor = !IsInteractable() ? DisabledColor
            : IsPressed ? PressedColor
            : IsHovered ? HighlightedColor
            : NormalColor;
    }
}
