using System.Text.Json;

namespace Ragfall.Services;

/// <summary>One parameter of a stored event, as its text and the JSON kind it was written as.</summary>
public readonly record struct StoredParameter(string Name, string Value, JsonValueKind Kind)
{
    public override string ToString() => $"{Name}={Value}";
}
