using System.Numerics;

namespace Ragfall.Game;

/// <summary>One solid box of a level: centre, full size, rotation and surface.</summary>
public sealed record LevelBox(Vector3 Position, Vector3 Size, Quaternion Rotation, LevelSurface Surface);
