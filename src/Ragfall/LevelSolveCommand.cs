using Ragfall.Game;

namespace Ragfall;

/// <summary>
/// <c>levels solve</c>: searches levels for winning pushes and keeps the table of what it found
/// beside the levels. The simulator keeps process-wide state, so one process solves one level at
/// a time; bench/level-solve.sh runs several side by side and hands their rows back with --rows.
/// </summary>
public sealed class LevelSolveCommand(TextWriter stdout, TextWriter stderr, string folder)
{
    /// <summary>Solves <paramref name="only"/> (or every level) in turn, printing a row a level.</summary>
    public int Solve(LevelDatas levels, int? only, bool json)
    {
        ArgumentNullException.ThrowIfNull(levels);
        bool allWon = true;
        var levelNumbers = only is int one ? [one] : Enumerable.Range(1, levels.datas.Count);
        foreach (int level in levelNumbers)
        {
            var row = LevelSolver.Solve(levels, level);
            stdout.WriteLine(json ? SolutionTable.RowToJson(row) : row.ToString());
            allWon &= row.Winnable;
        }
        return allWon ? CommandDispatcher.ExitOk : CommandDispatcher.ExitFailed;
    }

    /// <summary>Merges the JSON rows of <paramref name="rowsPath"/> into the table and writes it; rows of levels that changed name or went are dropped.</summary>
    public int WriteTable(LevelDatas levels, string rowsPath)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var rows = new Dictionary<int, LevelSolution>();
        string jsonPath = Path.Combine(folder, SolutionTable.JsonFileName);
        try
        {
            if (File.Exists(jsonPath))
                foreach (var row in SolutionTable.Read(File.ReadAllText(jsonPath))) Keep(rows, levels, row);
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"ragfall levels solve: {jsonPath} is not a table ({e.Message}); it is written afresh");
        }

        int lineNumber = 0, added = 0;
        foreach (string line in File.ReadLines(rowsPath))
        {
            lineNumber++;
            if (line.Trim().Length == 0) continue;
            LevelSolution row;
            try { row = SolutionTable.ReadRow(line); }
            catch (FormatException e)
            {
                stderr.WriteLine($"ragfall levels solve: {rowsPath}:{lineNumber}: {e.Message}");
                return CommandDispatcher.ExitFailed;
            }
            if (!Keep(rows, levels, row))
            {
                stderr.WriteLine($"ragfall levels solve: {rowsPath}:{lineNumber}: level {row.Level} \"{row.Name}\" is not a level of {folder}");
                return CommandDispatcher.ExitFailed;
            }
            added++;
        }

        var table = rows.Values.OrderBy(r => r.Level).ToList();
        File.WriteAllText(jsonPath, SolutionTable.ToJson(table));
        File.WriteAllText(Path.Combine(folder, SolutionTable.MarkdownFileName), SolutionTable.ToMarkdown(table));
        stdout.WriteLine($"{added} row{(added == 1 ? "" : "s")} written; the table holds {table.Count} of {levels.datas.Count} levels: {jsonPath}");

        var missing = Enumerable.Range(1, levels.datas.Count).Where(l => !rows.ContainsKey(l)).ToList();
        var unwinnable = table.Where(r => !r.Winnable).Select(r => r.Level).ToList();
        if (missing.Count > 0) stderr.WriteLine($"ragfall levels solve: no row for level {string.Join(", ", missing)}");
        if (unwinnable.Count > 0) stderr.WriteLine($"ragfall levels solve: no winning push found on level {string.Join(", ", unwinnable)}");
        return missing.Count == 0 && unwinnable.Count == 0 ? CommandDispatcher.ExitOk : CommandDispatcher.ExitFailed;
    }

    private static bool Keep(Dictionary<int, LevelSolution> rows, LevelDatas levels, LevelSolution row)
    {
        if (row.Level < 1 || row.Level > levels.datas.Count || levels.datas[row.Level - 1].name != row.Name) return false;
        rows[row.Level] = row;
        return true;
    }
}
