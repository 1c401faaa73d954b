using System.Numerics;

namespace Ragfall.Game;

/// <summary>
/// A hammer pusher striking at <see cref="Position"/>: its housing stands <see cref="Distance"/>
/// along the local x axis of a frame turned by <see cref="Yaw"/> (negative: the other side), mirrored when asked.
/// </summary>
public sealed record LevelHammer(Vector3 Position, float Yaw, float Distance, bool Mirrored, float Speed, float Duration1, float Duration2)
    : LevelHazard(HammerReader.TypeName);
