using System.Numerics;

namespace Ragfall.Game;

/// <summary>Where the camera starts and the point it looks at.</summary>
public sealed record LevelCamera(Vector3 Position, Vector3 LookAt);
