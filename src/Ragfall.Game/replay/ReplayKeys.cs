using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The replay's keys, shown on its buttons. R is the lose screen's retry, so watching is V.</summary>
public static class ReplayKeys
{
    public const Key Watch = Key.V;
    public const Key Save = Key.F5;
    public const Key Pause = Key.Space;
    public const Key Step = Key.Right;
    public const Key SnapCamera = Key.C;
    public const Key Back = Key.Escape;
    public const Key FromTheStart = Key.R;

    /// <summary>1 to 4 pick the speeds in order.</summary>
    public static Key Speed(int index) => Key.Digit1 + index;
}
