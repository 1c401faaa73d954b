using Ragfall.Engine;

namespace Ragfall;

/// <summary>
/// The player's progress as it stands, with this run's changes kept in memory only: a run that
/// shows made-up results reads the real progress and leaves it exactly as it was.
/// </summary>
public sealed class ProgressCopyStore(IKeyValueStore saved) : IKeyValueStore
{
    private readonly IKeyValueStore _saved = saved ?? throw new ArgumentNullException(nameof(saved));
    private readonly MemoryStore _changes = new();
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        _changes.HasKey(key) ? _changes.GetInt(key, defaultValue)
        : _deleted.Contains(key) ? defaultValue
        : _saved.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") =>
        _changes.HasKey(key) ? _changes.GetString(key, defaultValue)
        : _deleted.Contains(key) ? defaultValue
        : _saved.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        _deleted.Remove(key);
        _changes.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        _deleted.Remove(key);
        _changes.SetString(key, value);
    }

    public bool HasKey(string key) => _changes.HasKey(key) || (!_deleted.Contains(key) && _saved.HasKey(key));

    public void DeleteKey(string key)
    {
        _changes.DeleteKey(key);
        _deleted.Add(key);
    }
}
