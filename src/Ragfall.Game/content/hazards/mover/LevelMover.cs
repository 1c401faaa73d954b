using System.Numerics;

namespace Ragfall.Game;

/// <summary>
/// A moving platform: a slab whose top face starts centred on <see cref="Position"/>, rides through
/// <see cref="Path"/> (later places of that centre) and back again (round to the start when
/// <see cref="ClosePath"/>), and turns about its upright axis at <see cref="Spin"/> degrees a second.
/// </summary>
public sealed record LevelMover(Vector3 Position, Vector2 Size, float Thickness, float Yaw, IReadOnlyList<Vector3> Path,
    float Speed, int Loop, bool ClosePath, float Delay, float Spin) : LevelHazard(MoverReader.TypeName);
