using Ragfall.Game;

namespace Ragfall;

/// <summary>Which level folder a command reads.</summary>
public static class LevelFolders
{
    /// <summary>The file that marks the top of the game's source tree.</summary>
    public const string SourceTreeMarker = "Ragfall.slnx";

    /// <summary>
    /// The folder <c>levels check</c> checks: the source tree's <c>content/levels</c> when
    /// <paramref name="workingDirectory"/> is inside the source tree (the copy beside the executable
    /// is only as new as the last build), else the levels that ship beside the executable.
    /// </summary>
    public static string ForCheck(string workingDirectory, string? shipped = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(workingDirectory);
        for (var dir = new DirectoryInfo(Path.GetFullPath(workingDirectory)); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, SourceTreeMarker))) continue;
            string levels = Path.Combine(dir.FullName, "content", "levels");
            if (Directory.Exists(levels)) return levels;
            break;
        }
        return shipped ?? LevelLoader.DefaultFolder;
    }
}
