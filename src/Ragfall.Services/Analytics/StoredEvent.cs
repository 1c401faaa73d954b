using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>One event read back from the event file, with the line it came from.</summary>
public sealed record StoredEvent(long LineNumber, DateTimeOffset? Time, string Source, string Name, IReadOnlyList<StoredParameter> Parameters, string Json)
{
    /// <summary>One readable line: time, source, name and the parameters, with anything that could break the line escaped.</summary>
    public override string ToString()
    {
        string time = Time?.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) ?? "(no time)";
        string head = $"{time}  {Log.Escape(Source, 60)}  {Log.Escape(Name, 200)}";
        return Parameters.Count == 0 ? head : $"{head}  {string.Join(' ', Parameters)}";
    }
}
