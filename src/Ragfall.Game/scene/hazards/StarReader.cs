/*
 * Reads one star pickup, whose position is its only data, into a LevelStar, or returns null when
 * reading it adds an error.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "star" pickup: position (its centre).</summary>
public sealed class StarReader : LevelHazardReader
{
    public const string TypeName = "star";

    public override string Type => TypeName;

    public override LevelHazard? Read(LevelFieldReader fields, JsonElement element, string path)
    {
        int before = fields.ErrorCount;
        // The type field is listed here although this method does not read its value.
        if (!fields.Object(element, path, "type", "position")) return null;
        const float c = LevelFieldReader.MaxCoordinate;
        var star = new LevelStar(fields.Vector(element, "position", path, -c, c));
        return fields.ErrorCount > before ? null : star;
    }
}
