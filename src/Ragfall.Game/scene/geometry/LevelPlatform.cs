using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>A flat slab given by the centre of its top face, so things placed on it line up with its surface.</summary>
public sealed record LevelPlatform(Vector3 Position, Vector2 Size, float Thickness, float Yaw, LevelSurface Surface)
{
    public LevelBox ToBox() => new(
        Position - new Vector3(0, Thickness / 2, 0),
        new Vector3(Size.X, Thickness, Size.Y),
        Mathx.Euler(0, Yaw, 0),
        Surface);
}
