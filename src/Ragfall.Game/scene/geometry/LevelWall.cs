using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// An upright wall standing on the line from <see cref="From"/> to <see cref="To"/> (the middle of
/// its bottom edge at each end), <see cref="Height"/> tall, with openings cut through it: doorways
/// from the ground or windows higher up. It is built as the boxes around its openings.
/// </summary>
public sealed record LevelWall(Vector3 From, Vector3 To, float Height, float Thickness, IReadOnlyList<LevelWallOpening> Openings, LevelSurface Surface)
{
    public float Length => Vector3.Distance(From, To);

    public void AddBoxes(List<LevelBox> into)
    {
        var along = Vector3.Normalize(To - From);
        var rotation = Mathx.LookRotation(along, Vector3.UnitY);
        void Piece(float start, float end, float bottom, float top)
        {
            if (end - start < 1e-4f || top - bottom < 1e-4f) return;
            var centre = From + along * ((start + end) / 2) + new Vector3(0, (bottom + top) / 2, 0);
            into.Add(new LevelBox(centre, new Vector3(Thickness, top - bottom, end - start), rotation, Surface));
        }

        float x = 0;
        foreach (var o in Openings.OrderBy(o => o.At))
        {
            Piece(x, o.Start, 0, Height);
            Piece(o.Start, o.End, 0, o.Bottom);
            Piece(o.Start, o.End, o.Bottom + o.Height, Height);
            x = o.End;
        }
        Piece(x, Length, 0, Height);
    }
}
