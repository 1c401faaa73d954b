using System.Numerics;

namespace Ragfall.Game;

/// <summary>A star pickup floating at <see cref="Position"/> (its centre).</summary>
public sealed record LevelStar(Vector3 Position) : LevelHazard(StarReader.TypeName);
