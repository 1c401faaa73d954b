/*
 * Turns a level's JSON star element into a LevelStar, asking for coordinates between plus and
 * minus MaxCoordinate.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "star" pickup: position (its centre).</summary>
public sealed class StarReader() : LevelHazardReader<LevelStar>(TypeName, "position")
{
    /// <summary>
    /// LevelStar passes this same constant to its base, keeping record and reader in step.
    /// </summary>
    public const string TypeName = "star";

    protected override LevelStar ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        return new LevelStar(fields.Vector(element, "position", path, -c, c));
    }
}
