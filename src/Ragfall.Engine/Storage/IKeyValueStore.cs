namespace Ragfall.Engine;

/// <summary>
/// The player's persistent key-value store of integers and strings. Every call reads or writes
/// the backing store; nothing is cached. A read always sees the last value this process wrote,
/// even while that write waits to reach the disk.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
}
