/*
 * Turns each entry of a level's "boxes" list into a LevelBox: the inherited ReadAll walks the
 * list, checks each entry's fields and calls ReadFields for those that pass.
 */
using System.Numerics;
using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Reads the level's "boxes": position (the centre), size, rotation, surface.</summary>
public sealed class BoxReader() : LevelPieceReader<LevelBox>("boxes", "position", "size", "rotation", "surface")
{
    protected override LevelBox ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        // Zero is outside the size range, so a flat box is a bad field; rotation is Euler degrees,
        // turned into a quaternion, with zero as its fallback.
        return new LevelBox(
            fields.Vector(element, "position", path, -c, c),
            fields.Vector(element, "size", path, 0, MaxSize, aboveMin: true),
            Mathx.Euler(fields.Vector(element, "rotation", path, -360, 360, Vector3.Zero)),
            fields.Surface(element, "surface", path, LevelSurface.platform));
    }
}
