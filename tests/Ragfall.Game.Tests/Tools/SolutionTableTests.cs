/*
 * Checks how the solved pushes of a level are reduced to one LevelSolution row, and how rows
 * survive JSON and appear on a Markdown page. LevelSolution.From takes the grid and the best push
 * from the caller and works out win shares, score quantiles as multiples of the target, and a
 * suggested target. The tests need no scene or shared state: each one builds its pushes with the
 * Push helper and compares the row with figures worked out by hand.
 */
namespace Ragfall.Game.Tests.Tools;

public class SolutionTableTests
{
    /// <summary>
    /// Result and score are set separately, so a push can carry any score and still be a "lose".
    /// </summary>
    private static SolvedPush Push(int score, string result, int stars = 1, limbType limb = limbType.body, float power = 1f, float yaw = 0f) =>
        new(limb, power, yaw, new SimulationResult(4, result, score, 1000, stars, 3f, 0, 5));

    [Fact]
    public void A_row_counts_the_grid_as_multiples_of_the_target()
    {
        // Ten pushes at target 1000: four win, one of them with three stars.
        var grid = new List<SolvedPush>
        {
            Push(100, "lose"), Push(200, "lose"), Push(300, "lose"), Push(400, "lose"), Push(500, "lose"), Push(600, "lose"),
            Push(1000, "win"), Push(1500, "win"), Push(2000, "win", 2), Push(9000, "win", 3),
        };
        var row = LevelSolution.From(4, "Four", 1000, grid, grid[^1], searched: 12);

        Assert.Equal(0.4, row.WinShare, 6);
        Assert.Equal(0.1, row.ThreeStarShare, 6);
        // The median lies halfway between 500 and 600: 550 / 1000 = 0.55. The 90 % point is at
        // position 0.9 × 9 = 8.1, a tenth of the way from 2,000 to 9,000: 2,700, so 2.7.
        Assert.Equal(0.55, row.MedianTimes, 6);
        Assert.Equal(2.7, row.P90Times, 6);
        Assert.Equal(9.0, row.MaxTimes, 6);
        // The median (550) asks for 500, but three times 500 is reached by 30 %: the target rises to 1,000.
        Assert.Equal(1000, row.SuggestedTarget);
        Assert.True(row.Winnable);
    }

    [Theory]
    // a level's planned win share: the suggested target is the score that share of the grid reaches
    [InlineData(0.5, 5500)]   // the median
    [InlineData(0.3, 7500)]   // a hard level: three pushes in ten (7,300 rounded)
    [InlineData(0.8, 3000)]   // a breather (2,800 rounded)
    public void The_suggested_target_lets_the_level_s_planned_share_of_pushes_win(double winShare, int expected)
    {
        // Scores 1,000 to 10,000 in steps of 1,000: none passes 20 times a target, and three times each target stays rare.
        var grid = Enumerable.Range(1, 10).Select(i => Push(i * 1000, "lose")).ToList();
        // A win share of 0.3 reads the quantile at 0.7: position 0.7 × 9 = 6.3 gives 7,300, which
        // ends up as 7,500. Every push is a "lose", so the target follows from the scores and not
        // from the results.
        var row = LevelSolution.From(4, "Four", 1000, grid, grid[^1], searched: 10, winShare);
        Assert.Equal(expected, row.SuggestedTarget);
    }

    /// <summary>
    /// The position is q × (count - 1): for four values and 0.5 it is 1.5, halfway between 2 and 3.
    /// An empty list gives 0, a single value gives itself, and q = 1 gives the last value.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, 0)]
    [InlineData(new double[] { 7 }, 0.9, 7)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2.5)]
    [InlineData(new double[] { 0, 10 }, 0.9, 9)]
    [InlineData(new double[] { 1, 2, 3 }, 1, 3)]
    public void Quantiles_interpolate_between_neighbours(double[] sorted, double q, double expected) =>
        Assert.Equal(expected, LevelSolution.Quantile(sorted, q), 6);

    [Fact]
    public void A_level_without_a_win_is_not_winnable_and_its_best_push_is_its_highest_score()
    {
        var grid = new List<SolvedPush> { Push(100, "lose"), Push(900, "lose") };
        var row = LevelSolution.From(2, "Two", 1000, grid, grid[1], searched: 2);
        Assert.False(row.Winnable);
        Assert.Equal(0, row.WinShare);
        Assert.Contains("lose", row.ToString());
    }

    [Fact]
    public void The_table_reads_back_what_it_wrote_and_the_page_marks_a_losing_best_push()
    {
        // Limb, power and yaw differ from the helper's defaults, so a field lost on the way
        // through JSON shows up.
        var won = LevelSolution.From(1, "One | pipe", 1000, [Push(3500, "win", 3, limbType.left_foot, 0.85f, -65f)], Push(3500, "win", 3, limbType.left_foot, 0.85f, -65f), 9);
        var lost = LevelSolution.From(2, "Two", 1000, [Push(10, "lose")], Push(10, "lose"), 1);
        // Written as level 2 then 1, yet expected back as 1 then 2: the round trip orders rows by
        // level.
        var back = SolutionTable.Read(SolutionTable.ToJson([lost, won]));

        Assert.Equal([1, 2], back.Select(r => r.Level));
        var b = back[0].Best!;
        Assert.Equal((limbType.left_foot, 0.85f, -65f, 3500, "win"), (b.Limb, b.Power, b.Yaw, b.Result.Score, b.Result.Result));
        Assert.Equal(won.WinShare, back[0].WinShare);
        var line = SolutionTable.ReadRow(SolutionTable.RowToJson(lost));
        Assert.Equal((2, "Two", 1000, 1, 1, false), (line.Level, line.Name, line.Target, line.Pushes, line.Searched, line.Winnable));

        string page = SolutionTable.ToMarkdown(back);
        // A bare pipe would end the table cell, so the name must be escaped.
        Assert.Contains("One \\| pipe", page);
        Assert.Contains("**lose**", page);
    }

    /// <summary>
    /// Assert.Throws wants exactly FormatException, so a JSON parser's own exception type would
    /// fail these cases.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"levels\": [{\"level\": 1}]}")]
    [InlineData("[1, 2]")]
    public void Text_that_is_not_a_table_is_refused_by_name(string json) =>
        Assert.Contains("not a solver table", Assert.Throws<FormatException>(() => SolutionTable.Read(json)).Message);
}
