/*
 * Turns one JSON element into a LevelHammer in two steps: ReadFields applies a range to each
 * number, and Check then rejects distances too close to 0, which a single range spanning both
 * signs cannot exclude.
 */
using System.Globalization;
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "hammer" hazard: position (where it strikes), yaw, distance, mirrored, speed, duration1, duration2.</summary>
public sealed class HammerReader() : LevelHazardReader<LevelHammer>(TypeName, "position", "yaw", "distance", "mirrored", "speed", "duration1", "duration2")
{
    public const string TypeName = "hammer";
    /// <summary>
    /// HammerBuilder rests the head at half the distance plus 0.3. At distance 1 that is 0.8,
    /// leaving a stroke of 0.2; at 0.6 no stroke would be left.
    /// </summary>
    public const float MinDistance = 1f;
    public const float MaxDistance = 20f;

    protected override LevelHammer ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        return new LevelHammer(
            fields.Vector(element, "position", path, -c, c),
            fields.Number(element, "yaw", path, -360, 360, 0),
            fields.Number(element, "distance", path, -MaxDistance, MaxDistance),
            HazardFields.Bool(fields, element, "mirrored", path, false),
            fields.Number(element, "speed", path, 0, 200, aboveMin: true),
            fields.Number(element, "duration1", path, 0, 60),
            fields.Number(element, "duration2", path, 0, 60));
    }

    protected override void Check(LevelFieldReader fields, LevelHammer hammer, string path)
    {
        // The sign only picks the side the housing stands on, so the size is compared: -1 passes,
        // 0.5 and -0.5 do not.
        if (MathF.Abs(hammer.Distance) < MinDistance)
            fields.Error(LevelFieldReader.Join(path, "distance"),
                $"must be at least {MinDistance.ToString(CultureInfo.InvariantCulture)} away from 0, got {hammer.Distance.ToString(CultureInfo.InvariantCulture)}");
    }
}
