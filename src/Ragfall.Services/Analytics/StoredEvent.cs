using System.Globalization;

namespace Ragfall.Services;

/// <summary>One event read back from the event file, with the line it came from.</summary>
public sealed record StoredEvent(long LineNumber, DateTimeOffset? Time, string Source, string Name, IReadOnlyList<StoredParameter> Parameters, string Json)
{
    /// <summary>One readable line: time, source, name and the parameters.</summary>
    public override string ToString()
    {
        string time = Time?.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) ?? "(no time)";
        return Parameters.Count == 0 ? $"{time}  {Source}  {Name}" : $"{time}  {Source}  {Name}  {string.Join(' ', Parameters)}";
    }
}
