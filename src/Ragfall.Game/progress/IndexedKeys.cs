using System.Globalization;

namespace Ragfall.Game;

/// <summary>
/// Store keys made of a prefix and an index counted from 0 ("level_star_3"), each made the first
/// time it is asked for and kept, so progress read or written during play makes no strings.
/// <see cref="Prepare"/> makes a run of them ahead, while a level loads.
/// </summary>
public sealed class IndexedKeys(string prefix)
{
    private readonly string _prefix = prefix ?? throw new ArgumentNullException(nameof(prefix));
    private string?[] _keys = [];

    public string this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            // Read once: another thread may grow the table meanwhile; a key made twice is only made twice.
            var keys = _keys;
            if (index >= keys.Length)
            {
                Array.Resize(ref keys, Math.Max(index + 1, keys.Length * 2));
                _keys = keys;
            }
            return keys[index] ??= _prefix + index.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Makes the keys of the indices 0 to <paramref name="count"/> - 1 now.</summary>
    public void Prepare(int count)
    {
        for (int i = count - 1; i >= 0; i--) _ = this[i];
    }
}
