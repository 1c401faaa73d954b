/*
 * Starts a level whose name contains a line break and checks that the log still gets one info
 * line, with the stored progress at its end.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

[Collection(UIRootCollection.Name)]
public class LevelLogTests
{
    [Fact]
    public void A_level_start_is_one_info_line_with_the_name_escaped_and_the_stored_progress()
    {
        var plain = LevelGame.Levels(1000).datas[0];
        // Written raw, this name would split the entry and make its second half look like a
        // separate error line.
        var levels = new LevelDatas([new LevelData { name = "Ledge\n12:00:00.000 [error] forged", target = plain.target, level = plain.level }]);
        using var game = LevelGame.Start(levels: levels, prepare: store =>
        {
            store.SetInt("coin", 150);
            store.SetInt("star", 7);
        });

        var lines = game.Game.Host.LogSink.Lines.Where(l => l.Line.Contains("] level 1 ", StringComparison.Ordinal)).ToList();

        var (level, line) = Assert.Single(lines);
        Assert.Equal(LogLevel.Info, level);
        // In this raw string \n is a backslash and an n, the escaped form expected in the log.
        // level_unlock reads 0 because prepare never stored it.
        Assert.EndsWith("""level 1 "Ledge\n12:00:00.000 [error] forged": target 1000; progress: level_unlock 0, coin 150, star 7""", line);
        Assert.DoesNotContain(game.Game.Host.LogSink.Lines, l => l.Level == LogLevel.Error);
    }
}
