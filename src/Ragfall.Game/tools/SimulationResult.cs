/*
 * Holds the outcome of one simulated push and renders it as compact JSON or as a one-line summary,
 * both straight from the stored values.
 */
using System.Globalization;
using System.Text.Json;

namespace Ragfall.Game;

/// <summary>How a simulated push ended.</summary>
public sealed record SimulationResult(int Level, string Result, int Score, int Target, int Stars, float Seconds, int Bones, int Impacts)
{
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes its
        // pending bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", Level);
            json.WriteString("result", Result);
            json.WriteNumber("score", Score);
            json.WriteNumber("target", Target);
            json.WriteNumber("stars", Stars);
            json.WriteNumber("seconds", Seconds);
            json.WriteNumber("bones", Bones);
            json.WriteNumber("impacts", Impacts);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Invariant culture fixes the separators on every machine: score 12500 prints as 12,500 and
    /// 3.5 seconds as 3.50.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}: {Result}, score {Score:N0} of {Target:N0}, {Stars} stars, {Seconds:0.00} s, {Bones} bones, {Impacts} impacts");
}
