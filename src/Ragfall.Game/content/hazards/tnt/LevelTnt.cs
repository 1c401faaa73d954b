using System.Numerics;

namespace Ragfall.Game;

/// <summary>A TNT crate of edge <see cref="Size"/> standing on <see cref="Position"/> (the centre of its bottom face).</summary>
public sealed record LevelTnt(Vector3 Position, float Size, float Force) : LevelHazard(TntReader.TypeName);
