/*
 * Checks that MemoryStore keeps one value per key, whose kind is that of the last write, as the
 * SQLite store does.
 */
namespace Ragfall.Engine.Tests;

public sealed class MemoryStoreTests
{
    [Fact]
    public void The_last_write_decides_a_keys_kind_and_reading_the_other_kind_gives_the_default()
    {
        var store = new MemoryStore();
        store.SetInt("n", 0);
        store.SetString("s", "");
        store.SetInt("swapped", 5);
        store.SetString("swapped", "now a string");
        store.SetString("back", "text");
        store.SetInt("back", int.MinValue);

        // A stored zero or empty string counts as a value, so the caller's default must not
        // replace it.
        Assert.Equal(0, store.GetInt("n", 9));
        Assert.Equal("dflt", store.GetString("n", "dflt"));
        Assert.Equal("", store.GetString("s", "dflt"));
        Assert.Equal(9, store.GetInt("s", 9));
        Assert.Equal("now a string", store.GetString("swapped"));
        Assert.Equal(-1, store.GetInt("swapped", -1));
        Assert.Equal(int.MinValue, store.GetInt("back", 9));
        Assert.Equal("dflt", store.GetString("back", "dflt"));
        Assert.True(store.HasKey("back"));
        store.DeleteKey("back");
        Assert.False(store.HasKey("back"));
        // The null is refused before anything is stored, so the key must not exist afterwards.
        Assert.Throws<ArgumentNullException>(() => store.SetString("x", null!));
        Assert.False(store.HasKey("x"));
    }
}
