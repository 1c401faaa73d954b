using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// Turns the pointer into UI events each frame. The pointer is touch 0 while a finger (or the
/// held mouse) is down, else the mouse. The topmost graphic under it and that object's ancestors
/// are hovered: they get enter and exit as the pointer moves, children first. A press goes to the
/// first object up from the topmost hit with a down handler (or, failing that, a click handler);
/// that object gets the release wherever it happens, and the click only when the release is
/// over it again. Objects under a non-interactable canvas group are never clicked.
/// </summary>
public sealed class EventSystem : Component
{
    // Sized for a pointer over a screen full of stacked panels, so moving it grows no list.
    private readonly List<UiHit> _hits = new(64);
    private readonly List<UiHit> _queryHits = new(64);
    private readonly List<SceneObject> _hovered = new(32);
    private readonly List<SceneObject> _nextHovered = new(32);
    private readonly PointerEventData _data = new();
    private SceneObject? _pressed;

    /// <summary>The topmost object under the pointer as of this frame's update.</summary>
    public SceneObject? Hovered => _data.Hovered;

    /// <summary>The object holding the current press, if any.</summary>
    public SceneObject? Pressed => _pressed;

    /// <summary>Whether any UI graphic that catches the pointer lies under it now.</summary>
    public bool IsPointerOverUi
    {
        get
        {
            RaycastAll(PointerPosition(Runtime.Input), _queryHits);
            return _queryHits.Count > 0;
        }
    }

    /// <summary>Every graphic under a screen point (pixels, y up) that catches the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiHit> results) => Runtime.Ui.RaycastAll(screenPoint, results);

    protected internal override void OnEnable() => Runtime.Ui.Register(this);

    protected internal override void OnDisable()
    {
        Runtime.Ui.Unregister(this);
        _hovered.Clear();
        _pressed = null;
        _data.Hovered = null;
        _data.Pressed = null;
    }

    protected internal override void Update()
    {
        if (Runtime.Ui.EventSystem != this) return;
        var input = Runtime.Input;
        bool touching = input.TouchCount > 0;
        var touch = touching ? input.GetTouch(0) : default;
        var position = PointerPosition(input);
        bool down = input.GetMouseButtonDown(0) || (touching && touch.Phase == TouchPhase.Began);
        bool up = input.GetMouseButtonUp(0) || (touching && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        bool tracked = input.MousePresent || touching;

        _data.Position = position;
        if (tracked) Runtime.Ui.RaycastAll(position, _hits);
        else _hits.Clear();
        var top = _hits.Count > 0 ? _hits[0].SceneObject : null;
        _data.Hovered = top;
        UpdateHover(top);

        if (down) Press(top, position);
        if (up) Release(top);

        // Without a mouse nothing stays hovered once the finger lifts.
        if (up && !input.MousePresent) UpdateHover(null);
    }

    private static Vector2 PointerPosition(Input input) =>
        input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;

    private void UpdateHover(SceneObject? top)
    {
        _nextHovered.Clear();
        for (var t = top?.Transform; t is not null; t = t.Parent) _nextHovered.Add(t.SceneObject);
        for (int i = 0; i < _hovered.Count; i++)
            if (!_nextHovered.Contains(_hovered[i])) Send(_hovered[i], PointerEvent.Exit);
        for (int i = 0; i < _nextHovered.Count; i++)
            if (!_hovered.Contains(_nextHovered[i])) Send(_nextHovered[i], PointerEvent.Enter);
        _hovered.Clear();
        _hovered.AddRange(_nextHovered);
    }

    private void Press(SceneObject? top, Vector2 position)
    {
        _data.PressPosition = position;
        _pressed = top is null ? null : Handler(top, PointerEvent.Down) ?? Handler(top, PointerEvent.Click);
        _data.Pressed = _pressed;
        if (_pressed is not null) Send(_pressed, PointerEvent.Down);
    }

    private void Release(SceneObject? top)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null) return;
        Send(pressed, PointerEvent.Up);
        var clickTarget = top is null ? null : Handler(top, PointerEvent.Click);
        if (clickTarget == pressed && pressed.ActiveInHierarchy && CanvasGroup.AllowsInteraction(pressed))
            Send(pressed, PointerEvent.Click);
        _data.Pressed = null;
    }

    private enum PointerEvent { Enter, Exit, Down, Up, Click }

    /// <summary>The first object from <paramref name="start"/> up that handles the event.</summary>
    private static SceneObject? Handler(SceneObject start, PointerEvent e)
    {
        for (Transform? t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], e)) return t.SceneObject;
        }
        return null;
    }

    private static bool Handles(Component c, PointerEvent e) => e switch
    {
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        _ => c is IPointerClickHandler,
    };

    private void Send(SceneObject target, PointerEvent e)
    {
        _data.Target = target;
        var comps = target.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (e)
                {
                    case PointerEvent.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(_data); break;
                    case PointerEvent.Exit: (c as IPointerExitHandler)?.OnPointerExit(_data); break;
                    case PointerEvent.Down: (c as IPointerDownHandler)?.OnPointerDown(_data); break;
                    case PointerEvent.Up: (c as IPointerUpHandler)?.OnPointerUp(_data); break;
                    default: (c as IPointerClickHandler)?.OnPointerClick(_data); break;
                }
            }
            catch (Exception ex) when (ex is not HookException)
            {
                Runtime.ReportHookError(c, $"pointer {e}", ex);
            }
        }
        _data.Target = null;
    }
}
