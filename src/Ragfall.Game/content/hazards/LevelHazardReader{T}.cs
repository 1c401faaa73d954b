using System.Text.Json;

namespace Ragfall.Game;

/// <summary>
/// The reader of one hazard kind recorded as <typeparamref name="T"/>: the entry must be an object
/// holding "type" and the kind's own fields only, each bad field is reported, and an entry with
/// any bad field gives no hazard. A kind reads its fields and may check how they go together.
/// </summary>
public abstract class LevelHazardReader<T> : LevelHazardReader where T : LevelHazard
{
    private readonly string[] _allowed;

    /// <param name="type">the entry's "type"</param>
    /// <param name="fields">the kind's own fields, in the order a message lists them</param>
    protected LevelHazardReader(string type, params string[] fields)
    {
        Type = type;
        _allowed = ["type", .. fields];
    }

    public sealed override string Type { get; }

    public sealed override LevelHazard? Read(LevelFieldReader fields, JsonElement element, string path)
    {
        ArgumentNullException.ThrowIfNull(fields);
        int before = fields.ErrorCount;
        if (!fields.Object(element, path, _allowed)) return null;
        var hazard = ReadFields(fields, element, path);
        if (fields.ErrorCount == before) Check(fields, hazard, path);
        return fields.ErrorCount > before ? null : hazard;
    }

    /// <summary>Reads every field, reporting each bad one; the record may hold defaults where a field was bad.</summary>
    protected abstract T ReadFields(LevelFieldReader fields, JsonElement element, string path);

    /// <summary>Runs when every field was good on its own: reports fields that do not go together.</summary>
    protected virtual void Check(LevelFieldReader fields, T hazard, string path)
    {
    }
}
