/*
 * Turns a "car" entry into a LevelCar, reading every field even after a bad one so that one pass
 * reports all of them; the base class then discards a record with errors.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "car" hazard: start, path, loop, close_path, speed, delay, color.</summary>
public sealed class CarReader() : LevelHazardReader<LevelCar>(TypeName, "start", "path", "loop", "close_path", "speed", "delay", "color")
{
    public const string TypeName = "car";

    /// <summary>The body colours a car may take, in the order of <see cref="LevelCar.Color"/>.</summary>
    public static readonly IReadOnlyList<string> Colors = ["orange", "blue", "yellow"];

    protected override LevelCar ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        var start = fields.Vector(element, "start", path, -c, c);
        var points = HazardFields.Points(fields, element, "path", path);
        int loop = fields.Integer(element, "loop", path, -1, 1000, -1);
        // The range -1 to 1000 lets 0 through, so it is refused separately. The error raises the
        // count, which is enough to drop the car later.
        if (loop == 0) fields.Error(LevelFieldReader.Join(path, "loop"), "must be -1 (for ever) or 1 to 1000, got 0");
        // The colour is kept as an index into Colors, and CarBuilder uses that index on
        // Palette.CarBodies, so the two lists must keep the same order.
        return new LevelCar(
            start,
            points,
            loop,
            HazardFields.Bool(fields, element, "close_path", path, false),
            fields.Number(element, "speed", path, 0, 100, 10f, aboveMin: true),
            fields.Number(element, "delay", path, 0, 60, 0f),
            HazardFields.Choice(fields, element, "color", path, Colors, 0));
    }
}
