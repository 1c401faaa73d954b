using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// The raw state an input source reports each frame. Positions are pixels from the bottom-left
/// corner of the game view, y up. Sources fill it in place so polling allocates nothing.
/// </summary>
public sealed class InputSample
{
    public const int MouseButtons = 3;
    public const int MaxTouches = 10;

    public Vector2 MousePosition;
    public bool MousePresent = true;
    public readonly bool[] MouseButtonsHeld = new bool[MouseButtons];
    public float ScrollDelta;
    public readonly HashSet<Key> KeysHeld = new();
    public int TouchCount;
    public readonly int[] TouchIds = new int[MaxTouches];
    public readonly Vector2[] TouchPositions = new Vector2[MaxTouches];

    public void ClearTouches() => TouchCount = 0;
}
