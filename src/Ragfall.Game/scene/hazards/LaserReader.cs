/*
 * Reads one laser entry into a LevelLaser, checks that its two ends are far enough apart, and
 * returns null after an error.
 */
using System.Numerics;
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "laser" hazard: from, to, points.</summary>
public sealed class LaserReader : LevelHazardReader
{
    public const string TypeName = "laser";
    public const float MinLength = 0.5f;

    public override string Type => TypeName;

    public override LevelHazard? Read(LevelFieldReader fields, JsonElement element, string path)
    {
        int before = fields.ErrorCount;
        if (!fields.Object(element, path, "type", "from", "to", "points")) return null;
        const float c = LevelFieldReader.MaxCoordinate;
        var laser = new LevelLaser(
            fields.Vector(element, "from", path, -c, c),
            fields.Vector(element, "to", path, -c, c),
            fields.Integer(element, "points", path, 2, 64, 12));
        // The distance is tested only when the fields were read without error. It is measured in
        // 3D, so a vertical laser can pass; ends 0.3 apart add an error, which makes the return
        // below null.
        if (fields.ErrorCount == before && Vector3.Distance(laser.From, laser.To) < MinLength)
            fields.Error(LevelFieldReader.Join(path, "to"), $"must lie at least {MinLength} away from from");
        return fields.ErrorCount > before ? null : laser;
    }
}
