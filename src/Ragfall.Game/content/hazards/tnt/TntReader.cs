using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "tnt" hazard: position (the middle of the crate's bottom), size, force.</summary>
public sealed class TntReader() : LevelHazardReader<LevelTnt>(TypeName, "position", "size", "force")
{
    public const string TypeName = "tnt";

    protected override LevelTnt ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        return new LevelTnt(
            fields.Vector(element, "position", path, -c, c),
            fields.Number(element, "size", path, 0.2f, 5, 1f),
            fields.Number(element, "force", path, 0, 1_000_000));
    }
}
