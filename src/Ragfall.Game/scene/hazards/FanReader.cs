/*
 * Turns one fan entry of a level file into a LevelFan, or into null when the entry adds an error
 * to the LevelFieldReader.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "fan" hazard: position (the middle of its base), size, height, force.</summary>
public sealed class FanReader : LevelHazardReader
{
    public const string TypeName = "fan";

    public override string Type => TypeName;

    public override LevelHazard? Read(LevelFieldReader fields, JsonElement element, string path)
    {
        int before = fields.ErrorCount;
        if (!fields.Object(element, path, "type", "position", "size", "height", "force")) return null;
        const float c = LevelFieldReader.MaxCoordinate;
        var fan = new LevelFan(
            fields.Vector(element, "position", path, -c, c),
            fields.Number(element, "size", path, 0.5f, 10, 1.5f),
            fields.Number(element, "height", path, 1, 50, 5f),
            fields.Number(element, "force", path, 0, 100_000, 1f));
        // All four values are read before this test, so one pass can report several errors, and a
        // fan with a bad field is dropped.
        return fields.ErrorCount > before ? null : fan;
    }
}
