/*
 * Turns one JSON entry of the platforms list into a LevelPlatform, handing LevelFieldReader the
 * allowed range of each number.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads the level's "platforms": position (the centre of the top face), size, thickness, yaw, surface.</summary>
public sealed class PlatformReader() : LevelPieceReader<LevelPlatform>("platforms", "position", "size", "thickness", "yaw", "surface")
{
    protected override LevelPlatform ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        // The two size numbers are horizontal, and LevelPlatform.ToBox puts them on X and Z.
        // Thickness goes downward from position, so changing it leaves the top face in place.
        return new LevelPlatform(
            fields.Vector(element, "position", path, -c, c),
            fields.Vector2(element, "size", path, 0, MaxSize, aboveMin: true),
            fields.Number(element, "thickness", path, 0, MaxStep, 1f, aboveMin: true),
            fields.Number(element, "yaw", path, -360, 360, 0),
            fields.Surface(element, "surface", path, LevelSurface.platform));
    }
}
