using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads the level's "stairs": position (the centre of the top step's upper face), yaw, count, step, surface.</summary>
public sealed class StairsReader() : LevelPieceReader<LevelStairs>("stairs", "position", "yaw", "count", "step", "surface")
{
    public const int MaxSteps = 50;

    protected override LevelStairs ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        return new LevelStairs(
            fields.Vector(element, "position", path, -c, c),
            fields.Number(element, "yaw", path, -360, 360, 0),
            fields.Integer(element, "count", path, 1, MaxSteps),
            fields.Vector(element, "step", path, 0, MaxStep, aboveMin: true),
            fields.Surface(element, "surface", path, LevelSurface.platform));
    }
}
