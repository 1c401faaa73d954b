using System.Text.Json;

namespace Ragfall.Game;

/// <summary>
/// Reads one list of a level's geometry ("boxes", "ramps", ...). Each entry must be an object
/// holding only the piece's own fields; every bad field is reported. A piece with a bad field is
/// still kept, so the level's own checks (it has some geometry) speak only of what is wrong; a
/// level with any bad field is refused as a whole.
/// </summary>
public abstract class LevelPieceReader<T> where T : class
{
    /// <summary>No piece is larger than this along any side, nor a slab or a step thicker than <see cref="MaxStep"/>.</summary>
    public const float MaxSize = 200f;
    public const float MaxStep = 20f;

    private readonly string[] _fields;

    /// <param name="list">the level's field holding the list</param>
    /// <param name="fields">the piece's fields, in the order a message lists them</param>
    protected LevelPieceReader(string list, params string[] fields)
    {
        List = list;
        _fields = fields;
    }

    public string List { get; }

    /// <summary>The pieces of the level's list; none when the list is absent.</summary>
    public List<T> ReadAll(LevelFieldReader fields, JsonElement level)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var pieces = new List<T>();
        foreach (var (element, at) in fields.Items(level, List, "", LevelFieldReader.MaxEntries))
            if (fields.Object(element, at, _fields)) pieces.Add(ReadFields(fields, element, at));
        return pieces;
    }

    protected abstract T ReadFields(LevelFieldReader fields, JsonElement element, string path);
}
