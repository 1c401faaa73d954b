using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Body;

/// <summary>
/// A doll lying on a steep ramp slides down it with its limbs pressed to the slope. Each slip
/// dropped the limb's contact and touched the ramp again a step or two later, scoring the limb's
/// sliding speed each time: some 20 hits a second and tens of thousands of points for lying there.
/// </summary>
[Collection(UIRootCollection.Name)]
public class SteepRampTests
{
    private const float Length = 20f;

    /// <summary>A level of one long ramp at <paramref name="degrees"/> from a small top deck to a wide landing.</summary>
    private static LevelDatas RampLevel(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var from = new Vector3(0, 12, -2);
        var to = from + new Vector3(0, -MathF.Sin(rad) * Length, -MathF.Cos(rad) * Length);
        var normal = new Vector3(0, MathF.Cos(rad), -MathF.Sin(rad));
        return new LevelDatas([new LevelData
        {
            name = "ramp", target = 1_000_000,
            level = new LevelTemplate
            {
                // The doll stands on the slope a fifth of the way down, upright, and falls onto it.
                Spawn = new LevelSpawn(from + (to - from) * 0.2f + normal * 0.6f, 0),
                Platforms = [new LevelPlatform(new Vector3(0, 12, 0), new Vector2(4, 4), 1, 0, LevelSurface.platform),
                    new LevelPlatform(to + new Vector3(0, 0, -6), new Vector2(10, 12), 1, 0, LevelSurface.platform)],
                Ramps = [new LevelRamp(from, to, 4, 0.5f, LevelSurface.platform)],
            },
        }]);
    }

    [Theory]
    // Before contacts held across a slip these scored 4,500, 47,880 and 68,490 (46, 143 and 101 hits).
    [InlineData(24f, 5f, 3_000)]
    [InlineData(34f, 15f, 20_000)]
    [InlineData(48f, 15f, 30_000)]
    public void A_doll_sliding_down_a_steep_ramp_scores_its_landings_not_every_slip(float degrees, float slides, int mostPoints)
    {
        var levels = RampLevel(degrees);
        using var game = TestGame.Start(level: 1, levels: levels, prepare: s => s.SetInt("level_unlock", 10));
        var host = game.Host;
        host.RunSeconds(0.5, 1 / 60.0);
        var body = game.Runtime.FindObjectOfType<BodyControl>()!;
        var level = game.Runtime.FindObjectOfType<LevelControl>()!;
        var torso = body.limbs.Find(l => l.limbType == limbType.body)!;
        var aim = Camera.Main(game.Runtime)!.WorldToScreenPoint(torso.Transform.Position);
        host.Input.MoveTo(new Vector2(aim.X, aim.Y));
        host.Input.Press();
        host.RunFrame(1 / 60.0);
        host.Input.Release();
        host.RunSeconds(0.4, 1 / 60.0);
        // The gentlest push: the doll tips over onto the slope and lies there as it slides.
        level.iforce_fill!.GetComponent<Animator>()!.Enabled = false;
        level.iforce_fill.FillAmount = 0.05f;
        var start = torso.Transform.Position;
        body.Push();
        int? atRest = null;
        host.RunUntil(() =>
        {
            if (atRest is null && level.time_life > 1 && body.limbs.TrueForAll(l => l.rig!.Velocity.Length() < 0.2f)) atRest = level.totalForce;
            return level.FinishStatus != FinishStatus.none || level.time_life > 12;
        }, 20, 1 / 60.0);

        float slid = Vector3.Distance(torso.Transform.Position, start);
        Assert.True(slid > slides, $"the doll moved only {slid} m from where it stood on the {degrees}° ramp");
        Assert.True(level.totalForce <= mostPoints, $"sliding down the {degrees}° ramp scored {level.totalForce}");
        Assert.True(atRest is not null, "the doll never came to rest");
        Assert.Equal(atRest, level.totalForce);
    }
}
