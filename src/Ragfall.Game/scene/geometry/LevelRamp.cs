using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>A sloped slab whose top face runs through the middle of its two ends, <see cref="From"/> and <see cref="To"/>.</summary>
public sealed record LevelRamp(Vector3 From, Vector3 To, float Width, float Thickness, LevelSurface Surface)
{
    public float Length => Vector3.Distance(From, To);

    public LevelBox ToBox()
    {
        var rotation = Mathx.LookRotation(To - From, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var centre = (From + To) / 2 - up * (Thickness / 2);
        return new LevelBox(centre, new Vector3(Width, Thickness, Length), rotation, Surface);
    }
}
