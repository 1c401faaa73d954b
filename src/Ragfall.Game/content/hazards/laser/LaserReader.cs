/*
 * Turns one JSON element into a LevelLaser, then checks the two ends against each other, since
 * neither end's own range can tell that the beam is too short.
 */
using System.Numerics;
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "laser" hazard: from, to, points.</summary>
public sealed class LaserReader() : LevelHazardReader<LevelLaser>(TypeName, "from", "to", "points")
{
    public const string TypeName = "laser";
    public const float MinLength = 0.5f;

    protected override LevelLaser ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        // At least 2 points are needed because LaserBuilder divides by the count minus one when
        // spacing them along the beam.
        return new LevelLaser(
            fields.Vector(element, "from", path, -c, c),
            fields.Vector(element, "to", path, -c, c),
            fields.Integer(element, "points", path, 2, 64, 12));
    }

    protected override void Check(LevelFieldReader fields, LevelLaser laser, string path)
    {
        // LaserBuilder divides by the beam's length to get its direction, so coinciding ends must
        // not get through.
        if (Vector3.Distance(laser.From, laser.To) < MinLength)
            fields.Error(LevelFieldReader.Join(path, "to"), $"must lie at least {MinLength} away from from");
    }
}
