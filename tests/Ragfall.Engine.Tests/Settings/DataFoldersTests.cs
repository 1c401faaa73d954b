/*
 * Pins how the default data folder is derived from environment variables outside Windows, and that
 * Ensure creates a chain of folders and can be called again once it exists.
 */
namespace Ragfall.Engine.Tests;

public sealed class DataFoldersTests
{
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/ragfall")]
    [InlineData("relative/data", "/home/pat/.local/share/ragfall")]
    [InlineData("", "/home/pat/.local/share/ragfall")]
    [InlineData(null, "/home/pat/.local/share/ragfall")]
    public void The_default_follows_xdg_data_home_only_when_it_is_an_absolute_path(string? xdg, string expected)
    {
        // On Windows the rows pass without checking anything. Elsewhere the local function
        // replaces the real environment, so the machine's own variables cannot change the result.
        if (OperatingSystem.IsWindows()) return;
        string? Environment(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => "/home/pat", _ => null };
        Assert.Equal(expected, DataFolders.Default(Environment));
    }

    [Fact]
    public void Ensure_creates_missing_parents_and_returns_the_full_path()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "a", "b", "ragfall");
        Assert.Equal(folder, DataFolders.Ensure(folder));
        Assert.True(Directory.Exists(folder));
        Assert.Equal(folder, DataFolders.Ensure(folder));
    }
}
