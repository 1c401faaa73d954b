/*
 * Turns one JSON entry of the level's pillars list into a LevelPillar, handing LevelFieldReader
 * the allowed range of each number.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads the level's "pillars": position (the centre of the top face), radius, height, surface.</summary>
public sealed class PillarReader() : LevelPieceReader<LevelPillar>("pillars", "position", "radius", "height", "surface")
{
    public const float MinRadius = 0.05f;

    protected override LevelPillar ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        // The radius stops at half of MaxSize so that the diameter stays within the same upper
        // limit as the height.
        return new LevelPillar(
            fields.Vector(element, "position", path, -c, c),
            fields.Number(element, "radius", path, MinRadius, MaxSize / 2),
            fields.Number(element, "height", path, 0, MaxSize, aboveMin: true),
            fields.Surface(element, "surface", path, LevelSurface.platform));
    }
}
