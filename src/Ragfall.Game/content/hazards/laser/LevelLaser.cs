using System.Numerics;

namespace Ragfall.Game;

/// <summary>A laser beam from <see cref="From"/> to <see cref="To"/> drawn through <see cref="Points"/> points.</summary>
public sealed record LevelLaser(Vector3 From, Vector3 To, int Points) : LevelHazard(LaserReader.TypeName);
