using System.Numerics;

namespace Ragfall.Game;

/// <summary>
/// A car whose wheels start on <see cref="Start"/> and drive through <see cref="Path"/> (the points
/// under its wheels), <see cref="Loop"/> times (-1: for ever), back to the start when <see cref="ClosePath"/>.
/// </summary>
public sealed record LevelCar(Vector3 Start, IReadOnlyList<Vector3> Path, int Loop, bool ClosePath, float Speed, float Delay, int Color)
    : LevelHazard(CarReader.TypeName);
