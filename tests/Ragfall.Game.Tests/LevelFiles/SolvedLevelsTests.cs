namespace Ragfall.Game.Tests.LevelFiles;

/// <summary>
/// Every shipped level has a stored winning push (found by <c>levels solve</c>), and it still
/// wins: a change to the physics, a doll or a level that makes a level unwinnable fails here.
/// One simulation a level, one after another, since the simulator's state is process-wide.
/// </summary>
[Collection(UIRootCollection.Name)]
public sealed class SolvedLevelsTests
{
    private static readonly LevelDatas Levels = new LevelLoader().LoadAll(LevelLoader.DefaultFolder);

    private static readonly List<LevelSolution> Table =
        SolutionTable.Read(File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, SolutionTable.JsonFileName)));

    [Fact]
    public void The_table_has_a_winning_push_for_every_level_by_its_name()
    {
        Assert.Equal(Enumerable.Range(1, Levels.datas.Count), Table.Select(r => r.Level));
        foreach (var row in Table)
        {
            var level = Levels.datas[row.Level - 1];
            Assert.True(level.name == row.Name, $"level {row.Level} is \"{level.name}\" but its row is for \"{row.Name}\": run bench/level-solve.sh");
            Assert.True(row.Winnable, $"level {row.Level} \"{row.Name}\": the solver found no winning push");
        }
    }

    [Fact]
    public void Each_levels_stored_best_push_still_wins()
    {
        var lost = new List<string>();
        foreach (var row in Table)
        {
            var push = row.Best!;
            var result = LevelSimulator.Run(push.Request(), Levels);
            if (result.Result != "win")
                lost.Add($"level {row.Level} \"{row.Name}\": {push.Limb} at {push.Power}, yaw {push.Yaw} now {result} (stored: {push.Result.Score})");
        }
        Assert.True(lost.Count == 0, "stored best pushes that no longer win (re-run bench/level-solve.sh, and change the level if none wins):\n" + string.Join("\n", lost));
    }
}
