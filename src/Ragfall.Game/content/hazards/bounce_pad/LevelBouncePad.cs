using System.Numerics;

namespace Ragfall.Game;

/// <summary>A bounce pad standing on <see cref="Position"/> (the centre of its bottom face), <see cref="Size"/> wide and deep.</summary>
public sealed record LevelBouncePad(Vector3 Position, Vector2 Size, float Yaw) : LevelHazard(BouncePadReader.TypeName);
