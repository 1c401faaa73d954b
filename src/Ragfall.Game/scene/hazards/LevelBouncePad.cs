using System.Numerics;

namespace Ragfall.Game;

/// <summary>A bounce pad whose top face is centred on <see cref="Position"/>, <see cref="Size"/> wide and deep.</summary>
public sealed record LevelBouncePad(Vector3 Position, Vector2 Size, float Yaw) : LevelHazard(BouncePadReader.TypeName);
