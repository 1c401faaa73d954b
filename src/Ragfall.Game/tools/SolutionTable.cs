using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>
/// The solver's table beside the levels: <c>solutions.json</c> for tools and the regression test,
/// <c>solutions.md</c> for people. Both are written from the same rows, in level order.
/// </summary>
public static class SolutionTable
{
    public const string JsonFileName = "solutions.json";
    public const string MarkdownFileName = "solutions.md";

    public static string ToJson(IReadOnlyList<LevelSolution> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("seed", LevelSolver.Seed);
            json.WriteStartObject("grid");
            WriteNumbers(json, "powers", LevelSolver.GridPowers);
            WriteNumbers(json, "yaws", LevelSolver.GridYaws);
            json.WriteNumber("limbs", Enum.GetValues<limbType>().Length);
            json.WriteEndObject();
            json.WriteStartArray("levels");
            foreach (var row in rows.OrderBy(r => r.Level)) WriteRow(json, row);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>One row as a single JSON line, as a solving process hands it to the one that writes the table.</summary>
    public static string RowToJson(LevelSolution row)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer)) WriteRow(json, row);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteNumbers(Utf8JsonWriter json, string name, IReadOnlyList<float> values)
    {
        json.WriteStartArray(name);
        foreach (float v in values) json.WriteNumberValue(Math.Round(v, 3));
        json.WriteEndArray();
    }

    private static void WriteRow(Utf8JsonWriter json, LevelSolution row)
    {
        json.WriteStartObject();
        json.WriteNumber("level", row.Level);
        json.WriteString("name", row.Name);
        json.WriteNumber("target", row.Target);
        json.WriteNumber("suggested_target", row.SuggestedTarget);
        json.WriteBoolean("winnable", row.Winnable);
        if (row.Best is { } b)
        {
            json.WriteStartObject("best");
            json.WriteString("limb", b.Limb.ToString());
            json.WriteNumber("power", Math.Round(b.Power, 3));
            json.WriteNumber("yaw", Math.Round(b.Yaw, 2));
            json.WriteString("result", b.Result.Result);
            json.WriteNumber("score", b.Result.Score);
            json.WriteNumber("stars", b.Result.Stars);
            json.WriteEndObject();
        }
        else json.WriteNull("best");
        json.WriteNumber("pushes", row.Pushes);
        json.WriteNumber("searched", row.Searched);
        json.WriteNumber("win_share", Math.Round(row.WinShare, 3));
        json.WriteNumber("three_star_share", Math.Round(row.ThreeStarShare, 3));
        json.WriteStartObject("score_times_target");
        json.WriteNumber("median", Math.Round(row.MedianTimes, 2));
        json.WriteNumber("p90", Math.Round(row.P90Times, 2));
        json.WriteNumber("max", Math.Round(row.MaxTimes, 2));
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>The rows of a table written by <see cref="ToJson"/>.</summary>
    /// <exception cref="FormatException">the text is not such a table</exception>
    public static List<LevelSolution> Read(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var rows = new List<LevelSolution>();
            foreach (var e in doc.RootElement.GetProperty("levels").EnumerateArray()) rows.Add(ReadRow(e));
            return rows;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException($"not a solver table: {e.Message}", e);
        }
    }

    /// <summary>One row as written by <see cref="RowToJson"/>.</summary>
    public static LevelSolution ReadRow(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return ReadRow(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException($"not a solver row: {e.Message}", e);
        }
    }

    private static LevelSolution ReadRow(JsonElement e)
    {
        int level = e.GetProperty("level").GetInt32();
        int target = e.GetProperty("target").GetInt32();
        SolvedPush? best = null;
        if (e.GetProperty("best") is { ValueKind: JsonValueKind.Object } b)
        {
            var result = new SimulationResult(level, b.GetProperty("result").GetString()!, b.GetProperty("score").GetInt32(), target,
                b.GetProperty("stars").GetInt32(), 0, 0, 0);
            best = new SolvedPush(Enum.Parse<limbType>(b.GetProperty("limb").GetString()!), b.GetProperty("power").GetSingle(),
                b.GetProperty("yaw").GetSingle(), result);
        }
        var times = e.GetProperty("score_times_target");
        return new LevelSolution
        {
            Level = level,
            Name = e.GetProperty("name").GetString()!,
            Target = target,
            SuggestedTarget = e.GetProperty("suggested_target").GetInt32(),
            Best = best,
            Pushes = e.GetProperty("pushes").GetInt32(),
            Searched = e.GetProperty("searched").GetInt32(),
            WinShare = e.GetProperty("win_share").GetDouble(),
            ThreeStarShare = e.GetProperty("three_star_share").GetDouble(),
            MedianTimes = times.GetProperty("median").GetDouble(),
            P90Times = times.GetProperty("p90").GetDouble(),
            MaxTimes = times.GetProperty("max").GetDouble(),
        };
    }

    public static string ToMarkdown(IReadOnlyList<LevelSolution> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var c = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.AppendLine("# Solved levels");
        md.AppendLine();
        md.AppendLine("Written by `ragfall levels solve`; do not edit by hand. Each level is pushed with every limb at gauge readings "
            + string.Join(", ", LevelSolver.GridPowers.Select(p => p.ToString("0.##", c))) + " and camera turns "
            + string.Join(", ", LevelSolver.GridYaws.Select(y => y.ToString("0", c))) + " degrees (seed " + LevelSolver.Seed.ToString(c)
            + "), then around its best pushes with finer steps. The shares and the score spread are over the grid's pushes "
            + "(all decent: gauge 0.7 or more) whose limb was in view; the best push is over every push tried.");
        md.AppendLine();
        md.AppendLine("| Level | Name | Target | Best push (limb, gauge, turn) | Best score | Win | 3 stars | Median ×T | p90 ×T | Max ×T | Suggested |");
        md.AppendLine("|---:|---|---:|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows.OrderBy(r => r.Level))
        {
            string push = r.Best is { } b
                ? string.Create(c, $"{b.Limb}, {b.Power:0.###}, {b.Yaw:0.##}°")
                : "none in view";
            string score = r.Best is { } s ? string.Create(c, $"{s.Result.Score:N0} {(s.Wins ? "win" : "**lose**")}, {s.Result.Stars}★") : "-";
            md.AppendLine(string.Create(c,
                $"| {r.Level} | {r.Name.Replace("|", "\\|", StringComparison.Ordinal)} | {r.Target:N0} | {push} | {score} | {r.WinShare:P0} | {r.ThreeStarShare:P0} | {r.MedianTimes:0.00} | {r.P90Times:0.00} | {r.MaxTimes:0.00} | {r.SuggestedTarget:N0} |"));
        }
        return md.ToString();
    }
}
