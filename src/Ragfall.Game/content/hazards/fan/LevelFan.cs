using System.Numerics;

namespace Ragfall.Game;

/// <summary>A fan standing on <see cref="Position"/> (the centre of its base), blowing a column <see cref="Height"/> tall and <see cref="Size"/> wide.</summary>
public sealed record LevelFan(Vector3 Position, float Size, float Height, float Force) : LevelHazard(FanReader.TypeName);
