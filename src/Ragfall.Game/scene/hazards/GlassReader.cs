/*
 * Reads one pane of glass from JSON into a LevelGlass, and returns null if doing so raised the
 * reader's error count.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "glass" hazard: position, size [width, height], thickness, yaw, shards.</summary>
public sealed class GlassReader : LevelHazardReader
{
    public const string TypeName = "glass";

    public override string Type => TypeName;

    public override LevelHazard? Read(LevelFieldReader fields, JsonElement element, string path)
    {
        // The reader may already hold errors from earlier pieces, so comparing with this starting
        // count keeps them from discarding a pane that is itself valid.
        int before = fields.ErrorCount;
        if (!fields.Object(element, path, "type", "position", "size", "thickness", "yaw", "shards")) return null;
        const float c = LevelFieldReader.MaxCoordinate;
        var glass = new LevelGlass(
            fields.Vector(element, "position", path, -c, c),
            fields.Vector2(element, "size", path, 0, 50, aboveMin: true),
            fields.Number(element, "thickness", path, 0, 1, 0.1f, aboveMin: true),
            fields.Number(element, "yaw", path, -360, 360, 0),
            fields.Integer(element, "shards", path, 1, 6, 3));
        return fields.ErrorCount > before ? null : glass;
    }
}
