namespace Ragfall.Game;

/// <summary>Which input turns the orbit camera.</summary>
public enum RotateMethod
{
    Mouse = 0,
    Touch = 1,
}
