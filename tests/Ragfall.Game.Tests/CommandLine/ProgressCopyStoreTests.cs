/*
 * Checks a store laid over the saved progress. Reads fall through to the saved values until the
 * copy sets or deletes a key, and those changes must stay in the copy.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

public sealed class ProgressCopyStoreTests
{
    [Fact]
    public void The_copy_reads_the_saved_progress_keeps_its_own_changes_and_writes_nothing_back()
    {
        var saved = new MemoryStore();
        saved.SetInt("coin", 50);
        saved.SetString("name", "saved");
        saved.SetInt("level_star_0", 3);
        var copy = new ProgressCopyStore(saved);

        Assert.Equal((50, "saved"), (copy.GetInt("coin"), copy.GetString("name")));
        copy.SetInt("coin", 150);
        copy.SetInt("level_star_0", 1);
        copy.DeleteKey("name");
        copy.SetString("fresh", "x");

        // A deleted key reads as "" and is reported missing, although the saved store still has
        // it: the delete has to hide the saved value, not uncover it.
        Assert.Equal((150, 1, "", false, true), (copy.GetInt("coin"), copy.GetInt("level_star_0"), copy.GetString("name"), copy.HasKey("name"), copy.HasKey("fresh")));
        Assert.Equal((50, 3, "saved", false), (saved.GetInt("coin"), saved.GetInt("level_star_0"), saved.GetString("name"), saved.HasKey("fresh")));

        // A key deleted and set again is the copy's new value.
        copy.SetString("name", "again");
        Assert.Equal("again", copy.GetString("name"));
    }
}
