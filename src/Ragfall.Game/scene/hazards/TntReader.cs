/*
 * Reads one crate of tnt into a LevelTnt, or returns null when its entry adds an error to the
 * reader.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "tnt" hazard: position (the middle of the crate's bottom), size, force.</summary>
public sealed class TntReader : LevelHazardReader
{
    public const string TypeName = "tnt";

    public override string Type => TypeName;

    public override LevelHazard? Read(LevelFieldReader fields, JsonElement element, string path)
    {
        int before = fields.ErrorCount;
        if (!fields.Object(element, path, "type", "position", "size", "force")) return null;
        const float c = LevelFieldReader.MaxCoordinate;
        // Size is given 1 to fall back on, while force is given no such value; zero lies within
        // the range passed for force.
        var tnt = new LevelTnt(
            fields.Vector(element, "position", path, -c, c),
            fields.Number(element, "size", path, 0.2f, 5, 1f),
            fields.Number(element, "force", path, 0, 1_000_000));
        return fields.ErrorCount > before ? null : tnt;
    }
}
