namespace Ragfall.Game;

/// <summary>Checks every level file of a folder and reports each bad field, for authors and for CI.</summary>
public sealed class LevelCheck(LevelLoader loader)
{
    /// <summary>0 when every level is good, else 1; the report goes to <paramref name="output"/>.</summary>
    public int Run(string folder, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var errors = new List<string>();
        var levels = loader.ReadAll(folder, errors);
        foreach (var e in errors) output.WriteLine(e);
        if (errors.Count > 0)
        {
            output.WriteLine($"{errors.Count} problem{(errors.Count == 1 ? "" : "s")} in {folder}");
            return 1;
        }
        output.WriteLine($"{levels.Count} level{(levels.Count == 1 ? "" : "s")} ok in {folder}");
        return 0;
    }
}
