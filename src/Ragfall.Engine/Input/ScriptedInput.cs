/*
 * Keeps pointer, button and key state that persists until changed, and copies it into the sample
 * at each poll, so a press released before the next poll is never seen.
 */
using System.Numerics;

namespace Ragfall.Engine;

/// <summary>Input a test sets by hand: move the pointer, press and release, hold keys.</summary>
public sealed class ScriptedInput : IInputSource
{
    private Vector2 _mouse;
    private readonly bool[] _buttons = new bool[InputSample.MouseButtons];
    private readonly HashSet<Key> _keys = new();
    private float _scroll;

    public Vector2 MousePosition => _mouse;

    public void MoveTo(Vector2 position) => _mouse = position;
    public void MoveTo(float x, float y) => _mouse = new Vector2(x, y);
    /// <summary>
    /// The button must be 0 to 2; any other index throws.
    /// </summary>
    public void SetButton(int button, bool held) => _buttons[button] = held;
    public void Press(int button = 0) => _buttons[button] = true;
    public void Release(int button = 0) => _buttons[button] = false;
    public void HoldKey(Key key) => _keys.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);
    public void Scroll(float delta) => _scroll += delta;

    public void Poll(InputSample sample, Screen screen)
    {
        sample.MousePosition = _mouse;
        Array.Copy(_buttons, sample.MouseButtonsHeld, _buttons.Length);
        // The sample still holds last frame's keys, so without this a released key would stay
        // held.
        sample.KeysHeld.Clear();
        foreach (var k in _keys) sample.KeysHeld.Add(k);
        sample.ScrollDelta = _scroll;
        // Scroll adds up between polls and is reported once: 1 then 2 gives 3, then 0.
        _scroll = 0;
        // With no touches reported, Input turns button 0 into touch 0.
        sample.ClearTouches();
    }
}
