using System.Numerics;

namespace Ragfall.Game;

/// <summary>A glass pane standing upright: <see cref="Position"/> is its centre, <see cref="Size"/> its width and height; it breaks into <see cref="Shards"/> × <see cref="Shards"/> cells of two pieces each.</summary>
public sealed record LevelGlass(Vector3 Position, Vector2 Size, float Thickness, float Yaw, int Shards) : LevelHazard(GlassReader.TypeName);
