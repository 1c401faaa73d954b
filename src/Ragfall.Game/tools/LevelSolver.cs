namespace Ragfall.Game;

/// <summary>
/// Searches one level for pushes that win it: a coarse grid of every limb, several decent gauge
/// readings and camera turns, then a local search around the best pushes found, with finer gauge
/// and turn steps. The grid is an even sample of what a player who catches the gauge high might
/// do, so its scores give the level's win share, three-star share and score spread.
/// </summary>
public static class LevelSolver
{
    /// <summary>The gauge readings of the grid; all count as decent pushes.</summary>
    public static readonly IReadOnlyList<float> GridPowers = [0.7f, 0.8f, 0.9f, 1f];

    /// <summary>The camera turns of the grid, in degrees.</summary>
    public static readonly IReadOnlyList<float> GridYaws = [-90f, -60f, -30f, 0f, 30f, 60f, 90f];

    /// <summary>A push at this gauge reading or more is a decent one.</summary>
    public const float DecentPower = 0.7f;

    /// <summary>How many of the grid's best pushes the local search starts from.</summary>
    public const int LocalSeeds = 3;

    /// <summary>The local search's first steps (gauge, degrees); each round halves them.</summary>
    public const float LocalPowerStep = 0.05f;
    public const float LocalYawStep = 10f;
    public const int LocalRounds = 2;

    public const int Seed = 1;

    /// <summary>Solves 1-based level <paramref name="level"/>; <paramref name="progress"/> hears of each push tried.</summary>
    public static LevelSolution Solve(LevelDatas levels, int level, Action<SimulationRequest, SimulationResult?>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (level < 1 || level > levels.datas.Count)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"there are {levels.datas.Count} levels");

        var tried = new Dictionary<(limbType, float, float), SimulationResult?>();
        SimulationResult? Try(limbType limb, float power, float yaw)
        {
            power = MathF.Round(Math.Clamp(power, DecentPower, 1f), 3);
            yaw = MathF.Round(yaw, 2);
            if (tried.TryGetValue((limb, power, yaw), out var known)) return known;
            var request = new SimulationRequest(level, limb, power, yaw, Seed);
            SimulationResult? result;
            try { result = LevelSimulator.Run(request, levels); }
            // A limb out of view at this turn is a push no player could aim: it is not counted.
            catch (InvalidOperationException) { result = null; }
            tried[(limb, power, yaw)] = result;
            progress?.Invoke(request, result);
            return result;
        }

        var grid = new List<SolvedPush>();
        foreach (var limb in Enum.GetValues<limbType>())
        foreach (float power in GridPowers)
        foreach (float yaw in GridYaws)
            if (Try(limb, power, yaw) is { } r) grid.Add(new SolvedPush(limb, power, yaw, r));

        var best = new List<SolvedPush>(grid);
        foreach (var seed in Best(grid, LocalSeeds))
        {
            var centre = seed;
            float dp = LocalPowerStep, dy = LocalYawStep;
            for (int round = 0; round < LocalRounds; round++, dp /= 2, dy /= 2)
            {
                foreach (int i in new[] { -1, 0, 1 })
                foreach (int j in new[] { -1, 0, 1 })
                {
                    if (i == 0 && j == 0) continue;
                    if (Try(centre.Limb, centre.Power + i * dp, centre.Yaw + j * dy) is { } r)
                    {
                        var push = new SolvedPush(centre.Limb, MathF.Round(Math.Clamp(centre.Power + i * dp, DecentPower, 1f), 3), MathF.Round(centre.Yaw + j * dy, 2), r);
                        best.Add(push);
                        if (Better(push, centre)) centre = push;
                    }
                }
            }
        }

        var data = levels.datas[level - 1];
        return LevelSolution.From(level, data.name, data.target, grid, Best(best, 1).FirstOrDefault(), tried.Count, data.WinShare);
    }

    /// <summary>Wins before losses, then the higher score.</summary>
    private static bool Better(SolvedPush a, SolvedPush b) =>
        a.Wins != b.Wins ? a.Wins : a.Result.Score > b.Result.Score;

    private static IEnumerable<SolvedPush> Best(List<SolvedPush> pushes, int count) =>
        pushes.OrderByDescending(p => p.Wins).ThenByDescending(p => p.Result.Score)
            .ThenBy(p => p.Limb).ThenBy(p => p.Power).ThenBy(p => p.Yaw).Take(count);
}
