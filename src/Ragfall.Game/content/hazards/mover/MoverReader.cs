/*
 * Turns one JSON element into a LevelMover that may ride a path, spin in place or do both.
 * ReadFields handles each field's own limits, including the gap in the loop range, and Check then
 * looks at path and spin together, because either may be absent as long as the other is there.
 */
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads a "mover" (a moving or turning platform): position, size, thickness, yaw, path, speed, loop, close_path, delay, spin.</summary>
public sealed class MoverReader() : LevelHazardReader<LevelMover>(TypeName, "position", "size", "thickness", "yaw", "path", "speed", "loop", "close_path", "delay", "spin")
{
    public const string TypeName = "mover";

    /// <summary>Fastest turn, in degrees a second.</summary>
    public const float MaxSpin = 720f;

    protected override LevelMover ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        var position = fields.Vector(element, "position", path, -c, c);
        var size = fields.Vector2(element, "size", path, 0, LevelPieceReader<LevelBox>.MaxSize, aboveMin: true);
        float thickness = fields.Number(element, "thickness", path, 0, LevelPieceReader<LevelBox>.MaxStep, 0.5f, aboveMin: true);
        float yaw = fields.Number(element, "yaw", path, -360, 360, 0);
        // A missing path becomes an empty list, which suits a platform that only spins; a path
        // that is present goes through HazardFields.Points.
        var points = element.TryGetProperty("path", out _) ? HazardFields.Points(fields, element, "path", path) : [];
        float speed = fields.Number(element, "speed", path, 0, 100, 2f, aboveMin: true);
        int loop = fields.Integer(element, "loop", path, -1, 1000, -1);
        // The range -1 to 1000 lets 0 through, so it is refused separately; -1 stands for endless
        // looping.
        if (loop == 0) fields.Error(LevelFieldReader.Join(path, "loop"), "must be -1 (for ever) or 1 to 1000, got 0");
        return new LevelMover(position, size, thickness, yaw, points, speed, loop,
            HazardFields.Bool(fields, element, "close_path", path, false),
            fields.Number(element, "delay", path, 0, 60, 0f),
            fields.Number(element, "spin", path, -MaxSpin, MaxSpin, 0f));
    }

    protected override void Check(LevelFieldReader fields, LevelMover mover, string path)
    {
        // Speed does not count as movement here, since without a path there is nowhere to ride to.
        if (mover.Path.Count == 0 && mover.Spin == 0)
            fields.Error(path, "never moves: give it a path, a spin or both");
    }
}
