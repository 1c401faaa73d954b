/*
 * Turns a "bounce_pad" entry into a LevelBouncePad; the base class's Read calls ReadFields after
 * checking the entry's shape and discards the record if any error was reported.
 */
using System.Numerics;
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "bounce_pad" hazard: position (the middle of its bottom), size [width, depth], yaw.</summary>
public sealed class BouncePadReader() : LevelHazardReader<LevelBouncePad>(TypeName, "position", "size", "yaw")
{
    public const string TypeName = "bounce_pad";

    protected override LevelBouncePad ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        var position = fields.Vector(element, "position", path, -c, c);
        // The Vector2 call is given no default, so a missing size is caught first and becomes 2 by
        // 2.
        var size = fields.Field(element, "size", path, required: false) is null ? new Vector2(2, 2) : fields.Vector2(element, "size", path, 0, 20, aboveMin: true);
        return new LevelBouncePad(position, size, fields.Number(element, "yaw", path, -360, 360, 0));
    }
}
