using System.Text.Json;

namespace Ragfall.Game;

/// <summary>Reads one kind of hazard from a level file; the loader picks the reader by the entry's "type".</summary>
public abstract class LevelHazardReader
{
    public abstract string Type { get; }

    /// <summary>The hazard, or null when a field was bad (the reason is reported through <paramref name="fields"/>).</summary>
    public abstract LevelHazard? Read(LevelFieldReader fields, JsonElement element, string path);
}
