using System.Globalization;

namespace Ragfall.Game;

/// <summary>
/// What the solver found for one level: its best push, and over the grid's decent pushes the
/// share that win, the share that reach three stars and the score spread as multiples of the
/// target, with the target that would make the level's planned share of them win.
/// </summary>
public sealed record LevelSolution
{
    public required int Level { get; init; }
    public required string Name { get; init; }
    public required int Target { get; init; }

    /// <summary>The best push found: a win when there is one, else the highest score.</summary>
    public SolvedPush? Best { get; init; }

    /// <summary>Decent pushes of the grid that could be aimed (the limb in view).</summary>
    public int Pushes { get; init; }

    /// <summary>Simulations run, grid and local search together.</summary>
    public int Searched { get; init; }

    public double WinShare { get; init; }
    public double ThreeStarShare { get; init; }
    public double MedianTimes { get; init; }
    public double P90Times { get; init; }
    public double MaxTimes { get; init; }

    /// <summary>
    /// The target the grid asks for: the multiple of 500 nearest the score that the level's planned
    /// share of the decent pushes reach (the median for half of them; at least 500), raised by 500s while more than <see cref="MaxThreeStarShare"/> of them
    /// would reach three times it or any would pass <see cref="MaxTimesTarget"/> times it, as long
    /// as <see cref="MinWinShare"/> of them still win.
    /// </summary>
    public int SuggestedTarget { get; init; }

    public const double MaxThreeStarShare = 0.25;
    public const double MaxTimesTarget = 20;
    public const double MinWinShare = 0.3;

    public bool Winnable => Best is { Wins: true };

    public static LevelSolution From(int level, string name, int target, IReadOnlyList<SolvedPush> grid, SolvedPush? best, int searched,
        double winShare = LevelData.DefaultWinShare)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var scores = grid.Select(p => (double)p.Result.Score).Order().ToArray();
        double median = Quantile(scores, 0.5);
        return new LevelSolution
        {
            Level = level,
            Name = name,
            Target = target,
            Best = best,
            Pushes = grid.Count,
            Searched = searched,
            WinShare = Share(grid, p => p.Wins),
            ThreeStarShare = Share(grid, p => p.Wins && p.Result.Stars == 3),
            MedianTimes = median / target,
            P90Times = Quantile(scores, 0.9) / target,
            MaxTimes = scores.Length == 0 ? 0 : scores[^1] / target,
            SuggestedTarget = Suggest(scores, winShare),
        };
    }

    private static int Suggest(double[] sorted, double winShare)
    {
        int target = (int)Math.Max(500, Math.Round(Quantile(sorted, 1 - winShare) / 500, MidpointRounding.AwayFromZero) * 500);
        if (sorted.Length == 0) return target;
        double ShareFrom(double score) => sorted.Count(s => s >= score) / (double)sorted.Length;
        while ((ShareFrom(3.0 * target) > MaxThreeStarShare || sorted[^1] > MaxTimesTarget * target) && ShareFrom(target + 500) >= MinWinShare)
            target += 500;
        return target;
    }

    private static double Share(IReadOnlyList<SolvedPush> pushes, Func<SolvedPush, bool> test) =>
        pushes.Count == 0 ? 0 : pushes.Count(test) / (double)pushes.Count;

    /// <summary>The q-quantile of sorted values, interpolated between neighbours.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Count == 0) return 0;
        double at = q * (sorted.Count - 1);
        int below = (int)Math.Floor(at);
        int above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (at - below);
    }

    public override string ToString()
    {
        var b = Best;
        string push = b is null ? "no push could be aimed" : string.Create(CultureInfo.InvariantCulture,
            $"best {b.Limb} at {b.Power:0.###}, yaw {b.Yaw:0.##}: {b.Result.Result} {b.Result.Score:N0} ({b.Result.Stars} stars)");
        return string.Create(CultureInfo.InvariantCulture,
            $"level {Level} \"{Name}\", target {Target:N0}: {push}; decent pushes {Pushes}: win {WinShare:P0}, three stars {ThreeStarShare:P0}, score ×target median {MedianTimes:0.00}, p90 {P90Times:0.00}, max {MaxTimes:0.00}; suggested target {SuggestedTarget:N0}");
    }
}
