/*
 * Builds a LevelWall from one entry of the walls list. ReadFields first reads the single fields
 * and the openings, then calls Check for the rules that tie several values together, such as
 * openings fitting within the wall's length. Both report problems through the same
 * LevelFieldReader, and the wall is returned even when Check finds errors.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads the level's "walls": from, to (the middle of the bottom edge at each end), height, thickness, openings, surface.</summary>
public sealed class WallReader() : LevelPieceReader<LevelWall>("walls", "from", "to", "height", "thickness", "openings", "surface")
{
    public const int MaxOpenings = 16;
    public const float MinLength = 0.1f;

    private static readonly string[] OpeningFields = ["at", "width", "height", "bottom"];

    protected override LevelWall ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        // Errors from earlier pieces may already be counted, so only a change from this number
        // shows that this wall has a bad field.
        int before = fields.ErrorCount;
        var from = fields.Vector(element, "from", path, -c, c);
        var to = fields.Vector(element, "to", path, -c, c);
        float height = fields.Number(element, "height", path, 0, MaxSize, aboveMin: true);
        float thickness = fields.Number(element, "thickness", path, 0, MaxStep, 0.5f, aboveMin: true);
        var openings = new List<LevelWallOpening>();
        foreach (var (e, at) in fields.Items(element, "openings", path, MaxOpenings))
        {
            if (!fields.Object(e, at, OpeningFields)) continue;
            openings.Add(new LevelWallOpening(
                fields.Number(e, "at", at, 0, MaxSize),
                fields.Number(e, "width", at, 0, MaxSize, aboveMin: true),
                fields.Number(e, "height", at, 0, MaxSize, aboveMin: true),
                fields.Number(e, "bottom", at, 0, MaxSize, 0f)));
        }
        var wall = new LevelWall(from, to, height, thickness, openings, fields.Surface(element, "surface", path, LevelSurface.platform));
        // Check compares fields with each other, so after a field error it would judge unreliable
        // values and add misleading messages.
        if (fields.ErrorCount == before) Check(fields, wall, path);
        return wall;
    }

    /// <summary>A wall stands level, with some length, and its openings lie inside it without touching each other.</summary>
    private static void Check(LevelFieldReader fields, LevelWall wall, string path)
    {
        if (MathF.Abs(wall.To.Y - wall.From.Y) > 1e-3f)
            fields.Error(LevelFieldReader.Join(path, "to[1]"), $"must be the height of from ({Num(wall.From.Y)}): a wall stands level; use a ramp for a slope");
        var run = wall.To - wall.From;
        if (new Vector2(run.X, run.Z).Length() < MinLength)
        {
            fields.Error(LevelFieldReader.Join(path, "to"), $"must lie at least {Num(MinLength)} away from from");
            // Without a usable length, the opening checks below would mostly repeat this same
            // problem.
            return;
        }
        float length = wall.Length;
        LevelWallOpening? last = null;
        // The index is taken before sorting, so an error path names the opening's place in
        // wall.Openings and not its rank along the wall.
        var sorted = wall.Openings.Select((o, i) => (o, i)).OrderBy(p => p.o.At).ToList();
        foreach (var (o, i) in sorted)
        {
            string at = $"{LevelFieldReader.Join(path, "openings")}[{i}]";
            if (o.Start < 0 || o.End > length)
                fields.Error(at, $"must lie inside the wall: from {Num(o.Start)} to {Num(o.End)} along a wall {Num(length)} long");
            if (o.Bottom + o.Height > wall.Height)
                fields.Error(LevelFieldReader.Join(at, "height"), $"must end below the wall's top: bottom {Num(o.Bottom)} + height {Num(o.Height)} is above {Num(wall.Height)}");
            // With openings sorted by their middle, comparing neighbours is enough to catch an
            // overlap. Middles 2 and 3 with width 1.5 span 1.25 to 2.75 and 2.25 to 3.75, and 2.25
            // < 2.75 is an error. Openings that only share an edge pass.
            if (last is not null && o.Start < last.End)
                fields.Error(at, $"overlaps another opening of the wall (from {Num(last.Start)} to {Num(last.End)})");
            last = o;
        }
    }

    private static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
