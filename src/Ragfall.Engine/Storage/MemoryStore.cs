namespace Ragfall.Engine;

/// <summary>A store that lives in memory, for tests and for runs that keep nothing.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    // A key holds one value of either kind; an integer is kept unboxed, so saving a balance makes no garbage.
    private readonly record struct Value(string? Text, int Number);

    // Room for every key a game keeps (30 levels' stars and best replays, the outfits, the settings), so a first save during play grows nothing.
    private readonly Dictionary<string, Value> _values = new(256, StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.Text is null ? v.Number : defaultValue;
    public void SetInt(string key, int value) => _values[key] = new Value(null, value);
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v.Text is { } s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = new Value(value ?? throw new ArgumentNullException(nameof(value)), 0);
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
}
