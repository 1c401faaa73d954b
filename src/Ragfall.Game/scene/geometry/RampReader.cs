using System.Numerics;
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads the level's "ramps": from, to (the middle of each end of the top face), width, thickness, surface.</summary>
public sealed class RampReader() : LevelPieceReader<LevelRamp>("ramps", "from", "to", "width", "thickness", "surface")
{
    /// <summary>How far a ramp must run along the ground.</summary>
    public const float MinRun = 0.1f;

    protected override LevelRamp ReadFields(LevelFieldReader fields, JsonElement element, string path)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        var ramp = new LevelRamp(
            fields.Vector(element, "from", path, -c, c),
            fields.Vector(element, "to", path, -c, c),
            fields.Number(element, "width", path, 0, MaxSize, aboveMin: true),
            fields.Number(element, "thickness", path, 0, MaxStep, 0.5f, aboveMin: true),
            fields.Surface(element, "surface", path, LevelSurface.platform));
        // A ramp needs a way along the ground; a vertical one is a wall and has no up side.
        var run = ramp.To - ramp.From;
        if (new Vector2(run.X, run.Z).Length() < MinRun)
            fields.Error(LevelFieldReader.Join(path, "to"), FormattableString.Invariant($"must lie at least {MinRun} away from from, measured along the ground"));
        return ramp;
    }
}
