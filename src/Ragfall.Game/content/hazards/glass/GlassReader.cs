/*
 * Turns one JSON element into a LevelGlass, with limits that keep the pane solid and its number of
 * pieces small.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "glass" hazard: position, size [width, height], thickness, yaw, shards.</summary>
public sealed class GlassReader() : LevelHazardReader<LevelGlass>(TypeName, "position", "size", "thickness", "yaw", "shards")
{
    public const string TypeName = "glass";

    protected override LevelGlass ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        // Width, height and thickness must be above 0, not merely equal to it. Shards counts cells
        // per side, so 1 gives 2 pieces and the limit of 6 gives 72.
        return new LevelGlass(
            fields.Vector(element, "position", path, -c, c),
            fields.Vector2(element, "size", path, 0, 50, aboveMin: true),
            fields.Number(element, "thickness", path, 0, 1, 0.1f, aboveMin: true),
            fields.Number(element, "yaw", path, -360, 360, 0),
            fields.Integer(element, "shards", path, 1, 6, 3));
    }
}
