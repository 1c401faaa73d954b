using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A flight of steps going down in the facing direction. <see cref="Position"/> is the centre of
/// the top step's upper face; <see cref="Step"/> is one step's width, height and depth. Each step
/// is solid down to the bottom of the flight, so nothing slips underneath.
/// </summary>
public sealed record LevelStairs(Vector3 Position, float Yaw, int Count, Vector3 Step, LevelSurface Surface)
{
    public void AddBoxes(List<LevelBox> into)
    {
        var rotation = Mathx.Euler(0, Yaw, 0);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        float bottom = Position.Y - Count * Step.Y;
        for (int i = 0; i < Count; i++)
        {
            var top = Position + forward * (Step.Z * i) - new Vector3(0, Step.Y * i, 0);
            float height = top.Y - bottom;
            into.Add(new LevelBox(top with { Y = top.Y - height / 2 }, new Vector3(Step.X, height, Step.Z), rotation, Surface));
        }
    }
}
