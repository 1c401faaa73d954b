/*
 * Holds input state set by hand until Poll copies it into a sample. Pointer, buttons, keys and
 * fingers keep their state from one poll to the next until changed, while scroll is used up by the
 * poll that reports it. A press and release with no poll between them therefore leave no trace in
 * a sample.
 */
using System.Numerics;

namespace Ragfall.Engine;

/// <summary>Input a test sets by hand: move the pointer, press and release, hold keys, put fingers down.</summary>
public sealed class ScriptedInput : IInputSource
{
    private Vector2 _mouse;
    private readonly bool[] _buttons = new bool[InputSample.MouseButtons];
    private readonly HashSet<Key> _keys = new();
    private float _scroll;
    private readonly List<(int Id, Vector2 Position)> _touches = new();

    public Vector2 MousePosition => _mouse;

    public void MoveTo(Vector2 position) => _mouse = position;
    public void MoveTo(float x, float y) => _mouse = new Vector2(x, y);
    public void SetButton(int button, bool held) => _buttons[button] = held;
    public void Press(int button = 0) => _buttons[button] = true;
    public void Release(int button = 0) => _buttons[button] = false;
    public void HoldKey(Key key) => _keys.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);
    /// <summary>
    /// Adds up between polls: Scroll(1) then Scroll(2) gives one sample of 3.
    /// </summary>
    public void Scroll(float delta) => _scroll += delta;

    /// <summary>False while the pointer is outside the window.</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Puts finger <paramref name="id"/> down at a point, or moves it there when it is down.</summary>
    public void Touch(int id, Vector2 position)
    {
        int i = _touches.FindIndex(t => t.Id == id);
        // A finger already down can move even at the limit; only a new id can throw.
        if (i >= 0) _touches[i] = (id, position);
        else if (_touches.Count < InputSample.MaxTouches) _touches.Add((id, position));
        else throw new InvalidOperationException($"at most {InputSample.MaxTouches} fingers");
    }

    public void Touch(int id, float x, float y) => Touch(id, new Vector2(x, y));

    /// <summary>
    /// Later fingers shift down a slot, so follow a finger by id, not index.
    /// </summary>
    public void Lift(int id) => _touches.RemoveAll(t => t.Id == id);

    public void Poll(InputSample sample, Screen screen)
    {
        sample.MousePosition = _mouse;
        Array.Copy(_buttons, sample.MouseButtonsHeld, _buttons.Length);
        // Without clearing, released keys would stay held in a reused sample.
        sample.KeysHeld.Clear();
        foreach (var k in _keys) sample.KeysHeld.Add(k);
        sample.ScrollDelta = _scroll;
        _scroll = 0;
        sample.MousePresent = MousePresent;
        // Slots from this count on are not cleared and may hold old fingers.
        sample.TouchCount = _touches.Count;
        for (int i = 0; i < _touches.Count; i++)
        {
            sample.TouchIds[i] = _touches[i].Id;
            sample.TouchPositions[i] = _touches[i].Position;
        }
    }
}
