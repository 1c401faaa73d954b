using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>One parameter of a stored event, as its text and the JSON kind it was written as.</summary>
public readonly record struct StoredParameter(string Name, string Value, JsonValueKind Kind)
{
    private const int ShownLength = 200;

    /// <summary>
    /// name=value for a terminal: control characters escaped, and a text value quoted when it is
    /// empty or holds a blank, a quote or an equals sign, so one parameter never reads as two.
    /// </summary>
    public override string ToString()
    {
        bool quote = Kind == JsonValueKind.String && (Value.Length == 0 || Value.AsSpan().IndexOfAny(" \t\"=") >= 0);
        return $"{Log.Escape(Name, ShownLength)}={(quote ? Log.Quote(Value, ShownLength) : Log.Escape(Value, ShownLength))}";
    }
}
