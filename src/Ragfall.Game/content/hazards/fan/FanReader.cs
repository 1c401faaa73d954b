/*
 * Turns one JSON element into a LevelFan, setting the allowed range of each field here and leaving
 * the reading itself to LevelFieldReader.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "fan" hazard: position (the middle of its base), size, height, force.</summary>
public sealed class FanReader() : LevelHazardReader<LevelFan>(TypeName, "position", "size", "height", "force")
{
    public const string TypeName = "fan";

    protected override LevelFan ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        // The lower bounds of 0.5 and 1 keep the column from losing its width or height, while
        // force may be 0.
        return new LevelFan(
            fields.Vector(element, "position", path, -c, c),
            fields.Number(element, "size", path, 0.5f, 10, 1.5f),
            fields.Number(element, "height", path, 1, 50, 5f),
            fields.Number(element, "force", path, 0, 100_000, 1f));
    }
}
