using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// This frame's pointer, keys and axes. Positions are pixels from the bottom-left corner, y up.
/// The left mouse button is touch 0 when the machine reports no real touches: its motion is the
/// touch's delta and its press and release are the touch's begin and end. A real finger that
/// lifts is reported once more, as ended at its last position, on the frame it is gone.
/// </summary>
public sealed class Input
{
    private readonly IInputSource _source;
    private readonly Screen _screen;
    private readonly InputSample _sample = new();
    private readonly bool[] _held = new bool[InputSample.MouseButtons];
    private readonly bool[] _prevHeld = new bool[InputSample.MouseButtons];
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _prevKeys = new();
    private readonly Touch[] _touches = new Touch[InputSample.MaxTouches];
    private readonly int[] _prevTouchIds = new int[InputSample.MaxTouches];
    private readonly Vector2[] _prevTouchPositions = new Vector2[InputSample.MaxTouches];
    private readonly TouchPhase[] _prevTouchPhases = new TouchPhase[InputSample.MaxTouches];
    private bool _touchesFromMouse;
    private bool _prevTouchesFromMouse;
    private int _prevTouchCount;
    private int _touchCount;
    private Vector2 _prevMouse;
    private bool _first = true;

    internal Input(IInputSource source, Screen screen)
    {
        _source = source;
        _screen = screen;
    }

    /// <summary>Scales raw mouse motion in pixels into the "Mouse X"/"Mouse Y" axes.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool MousePresent { get; private set; }

    public bool GetMouseButton(int button) => (uint)button < _held.Length && _held[button];
    public bool GetMouseButtonDown(int button) => (uint)button < _held.Length && _held[button] && !_prevHeld[button];
    public bool GetMouseButtonUp(int button) => (uint)button < _held.Length && !_held[button] && _prevHeld[button];

    public bool GetKey(Key key) => _keys.Contains(key);
    public bool GetKeyDown(Key key) => _keys.Contains(key) && !_prevKeys.Contains(key);
    public bool GetKeyUp(Key key) => !_keys.Contains(key) && _prevKeys.Contains(key);

    /// <summary>Touches this frame; the mouse stands in as touch 0 while its left button is held or just released.</summary>
    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches");
        return _touches[index];
    }

    /// <summary>"Mouse X", "Mouse Y" (pointer motion), "Horizontal", "Vertical" (arrows and WASD), "Mouse ScrollWheel".</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X * MouseAxisScale,
        "Mouse Y" => MouseDelta.Y * MouseAxisScale,
        "Horizontal" => Axis(Key.Left, Key.A, Key.Right, Key.D),
        "Vertical" => Axis(Key.Down, Key.S, Key.Up, Key.W),
        "Mouse ScrollWheel" => ScrollDelta,
        _ => throw new ArgumentException($"no input axis named '{name}'", nameof(name)),
    };

    private float Axis(Key neg1, Key neg2, Key pos1, Key pos2)
    {
        float v = 0;
        if (_keys.Contains(neg1) || _keys.Contains(neg2)) v -= 1;
        if (_keys.Contains(pos1) || _keys.Contains(pos2)) v += 1;
        return v;
    }

    internal void BeginFrame()
    {
        Array.Copy(_held, _prevHeld, _held.Length);
        _prevKeys.Clear();
        foreach (var k in _keys) _prevKeys.Add(k);
        _prevTouchCount = _touchCount;
        for (int i = 0; i < _touchCount; i++)
        {
            _prevTouchIds[i] = _touches[i].FingerId;
            _prevTouchPositions[i] = _touches[i].Position;
            _prevTouchPhases[i] = _touches[i].Phase;
        }
        _prevTouchesFromMouse = _touchesFromMouse;

        _source.Poll(_sample, _screen);

        MousePresent = _sample.MousePresent;
        MousePosition = _sample.MousePosition;
        MouseDelta = _first ? Vector2.Zero : MousePosition - _prevMouse;
        _prevMouse = MousePosition;
        _first = false;
        ScrollDelta = _sample.ScrollDelta;
        Array.Copy(_sample.MouseButtonsHeld, _held, _held.Length);
        _keys.Clear();
        foreach (var k in _sample.KeysHeld) _keys.Add(k);

        BuildTouches();
    }

    private void BuildTouches()
    {
        int real = Math.Min(_sample.TouchCount, InputSample.MaxTouches);
        if (real > 0 || (!_prevTouchesFromMouse && AnyPreviousTouchDown()))
        {
            int n = 0;
            for (int i = 0; i < real; i++)
            {
                int id = _sample.TouchIds[i];
                var pos = _sample.TouchPositions[i];
                int prev = _prevTouchesFromMouse ? -1 : PreviousTouchDown(id);
                _touches[n++] = prev < 0
                    ? new Touch(id, pos, Vector2.Zero, TouchPhase.Began)
                    : new Touch(id, pos, pos - _prevTouchPositions[prev], pos == _prevTouchPositions[prev] ? TouchPhase.Stationary : TouchPhase.Moved);
            }
            // A finger that was down last frame and is gone now ends here, where it was last seen.
            if (!_prevTouchesFromMouse)
            {
                for (int j = 0; j < _prevTouchCount && n < InputSample.MaxTouches; j++)
                {
                    if (IsOver(_prevTouchPhases[j]) || Array.IndexOf(_sample.TouchIds, _prevTouchIds[j], 0, real) >= 0) continue;
                    _touches[n++] = new Touch(_prevTouchIds[j], _prevTouchPositions[j], Vector2.Zero, TouchPhase.Ended);
                }
            }
            _touchCount = n;
            _touchesFromMouse = false;
            return;
        }

        // Fingers that just lifted were reported as ended; the mouse they drove must not end them again.
        if (_prevTouchCount > 0 && !_prevTouchesFromMouse && !(_held[0] && !_prevHeld[0]))
        {
            _touchCount = 0;
            _touchesFromMouse = false;
            return;
        }

        // The mouse as touch 0.
        if (_held[0] || _prevHeld[0])
        {
            var phase = !_prevHeld[0] ? TouchPhase.Began
                : !_held[0] ? TouchPhase.Ended
                : MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[0] = new Touch(0, MousePosition, phase == TouchPhase.Began ? Vector2.Zero : MouseDelta, phase);
            _touchCount = 1;
            _touchesFromMouse = true;
        }
        else
        {
            _touchCount = 0;
            _touchesFromMouse = false;
        }
    }

    private static bool IsOver(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;

    private bool AnyPreviousTouchDown()
    {
        for (int j = 0; j < _prevTouchCount; j++)
            if (!IsOver(_prevTouchPhases[j])) return true;
        return false;
    }

    private int PreviousTouchDown(int id)
    {
        for (int j = 0; j < _prevTouchCount; j++)
            if (_prevTouchIds[j] == id && !IsOver(_prevTouchPhases[j])) return j;
        return -1;
    }
}
