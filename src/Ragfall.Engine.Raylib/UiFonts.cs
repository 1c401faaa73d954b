using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// The label typefaces, each loaded at a few pixel sizes with smooth filtering; text is drawn
/// from the smallest size at least as large as needed, so it is scaled down a little at most.
/// A missing font file falls back to the built-in font, once logged.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private static readonly int[] Sizes = { 24, 48, 96 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<string, Font[]?> _fonts = new(StringComparer.Ordinal);

    public UiFonts(string assetsFolder, Log log)
    {
        _folder = Path.Combine(assetsFolder, "fonts");
        _log = log;
    }

    /// <summary>The best loaded size of the named font for text this many pixels tall.</summary>
    public Font Get(string name, float pixelSize)
    {
        if (!_fonts.TryGetValue(name, out var set))
        {
            set = Load(name);
            _fonts[name] = set;
        }
        if (set is null) return Rl.GetFontDefault();
        for (int i = 0; i < set.Length; i++)
            if (set[i].BaseSize >= pixelSize * 0.95f) return set[i];
        return set[^1];
    }

    private Font[]? Load(string name)
    {
        // Only plain names: a label's font must not reach outside the font folder.
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
        {
            _log.Error($"'{name}' is not a font name; using the built-in font");
            return null;
        }
        var path = Path.Combine(_folder, name + ".ttf");
        if (!File.Exists(path))
        {
            _log.Error($"font file {path} is missing; using the built-in font");
            return null;
        }
        var set = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            var font = Rl.LoadFontEx(path, Sizes[i], Codepoints, Codepoints.Length);
            Rl.GenTextureMipmaps(ref font.Texture);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            set[i] = font;
        }
        return set;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c); // Latin-1 and Latin Extended-A
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var set in _fonts.Values)
            if (set is not null)
                foreach (var f in set) Rl.UnloadFont(f);
        _fonts.Clear();
    }
}
