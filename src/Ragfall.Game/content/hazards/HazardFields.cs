/*
 * Reads the boolean, word-choice and point-list values of hazard entries out of JSON. Each public
 * method fetches its field through the LevelFieldReader, checks its shape, and on a bad value
 * reports an error under the field's path and returns a fallback instead of throwing. A caller
 * therefore learns of a bad value from the reader's ErrorCount, not from the result;
 * LevelHazardReader<T>.Read drops the hazard when that count has risen.
 */
using System.Numerics;
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>The field kinds only hazards use, reported through the level's <see cref="LevelFieldReader"/> like the rest.</summary>
public static class HazardFields
{
    public const int MaxWaypoints = 64;

    public static bool Bool(LevelFieldReader f, JsonElement obj, string name, string path, bool defaultValue)
    {
        var v = f.Field(obj, name, path, required: false);
        if (v is null) return defaultValue;
        if (v.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.Value.GetBoolean();
        f.Error(LevelFieldReader.Join(path, name), $"must be true or false, got {LevelFieldReader.Shown(v.Value)}");
        return defaultValue;
    }

    /// <summary>One of a few words, as its index in <paramref name="choices"/>.</summary>
    public static int Choice(LevelFieldReader f, JsonElement obj, string name, string path, IReadOnlyList<string> choices, int defaultIndex)
    {
        var v = f.Field(obj, name, path, required: false);
        if (v is null) return defaultIndex;
        // A value that is not a string and a word not in the list both become -1, so they share
        // one error below.
        int i = v.Value.ValueKind == JsonValueKind.String ? IndexOf(choices, v.Value.GetString()) : -1;
        if (i >= 0) return i;
        f.Error(LevelFieldReader.Join(path, name), $"must be one of {string.Join(", ", choices)}, got {LevelFieldReader.Shown(v.Value)}");
        return defaultIndex;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "Blue" does not find "blue". With a duplicate word
    /// the lowest index wins.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> choices, string? word)
    {
        for (int i = 0; i < choices.Count; i++)
            if (choices[i] == word) return i;
        return -1;
    }

    /// <summary>A required list of 1 to <see cref="MaxWaypoints"/> points [x, y, z].</summary>
    public static List<Vector3> Points(LevelFieldReader f, JsonElement obj, string name, string path)
    {
        var points = new List<Vector3>();
        var v = f.Field(obj, name, path, required: true);
        if (v is null) return points;
        string at = LevelFieldReader.Join(path, name);
        // The kind is tested first because GetArrayLength throws on anything but an array. 64
        // points pass, 0 and 65 do not.
        if (v.Value.ValueKind != JsonValueKind.Array || v.Value.GetArrayLength() is 0 or > MaxWaypoints)
        {
            f.Error(at, $"must be a list of 1 to {MaxWaypoints} points [x, y, z], got {LevelFieldReader.Shown(v.Value)}");
            return points;
        }
        int i = 0;
        foreach (var item in v.Value.EnumerateArray())
        {
            // Each point is read as a one-field object so its messages carry its own index.
            int before = f.ErrorCount;
            // The index moves on for bad points too, so a message names the point's place in the
            // file, not its place in the result.
            var p = PointValue(f, item, $"{at}[{i++}]");
            // A bad point comes back as zero, which is also a valid point, so only the error count
            // tells them apart. The loop goes on, so later bad points are reported in the same
            // pass.
            if (f.ErrorCount == before) points.Add(p);
        }
        return points;
    }

    /// <summary>
    /// Stops at the first bad number, so a point adds one error at most.
    /// </summary>
    private static Vector3 PointValue(LevelFieldReader f, JsonElement item, string at)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3)
        {
            f.Error(at, $"must be 3 numbers [x, y, z], got {LevelFieldReader.Shown(item)}");
            return Vector3.Zero;
        }
        var xyz = new float[3];
        int k = 0;
        foreach (var n in item.EnumerateArray())
        {
            // The kind test must precede TryGetDouble, which throws on a non-number. The range is
            // checked as a double, before the narrowing to float.
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out double d) || !double.IsFinite(d) || d < -c || d > c)
            {
                f.Error($"{at}[{k}]", $"must be a number -{c} to {c}, got {LevelFieldReader.Shown(n)}");
                return Vector3.Zero;
            }
            xyz[k++] = (float)d;
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }
}
