using System.Numerics;

namespace Ragfall.Game;

/// <summary>Where the doll stands at the start: its feet's position and the way it faces (degrees about up).</summary>
public sealed record LevelSpawn(Vector3 Position, float Yaw);
