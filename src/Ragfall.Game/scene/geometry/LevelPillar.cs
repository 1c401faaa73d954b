using System.Numerics;

namespace Ragfall.Game;

/// <summary>An upright round pillar given by the centre of its top face, so things placed on it line up with its surface.</summary>
public sealed record LevelPillar(Vector3 Position, float Radius, float Height, LevelSurface Surface)
{
    /// <summary>The middle of the pillar, where its mesh and collider are centred.</summary>
    public Vector3 Centre => Position - new Vector3(0, Height / 2, 0);

    /// <summary>Whether a point lies inside the pillar.</summary>
    public bool Contains(Vector3 point)
    {
        var d = point - Centre;
        return MathF.Abs(d.Y) <= Height / 2 && d.X * d.X + d.Z * d.Z <= Radius * Radius;
    }
}
