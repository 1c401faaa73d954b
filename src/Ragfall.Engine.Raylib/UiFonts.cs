using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// The label typefaces, each at a few pixel sizes with smooth filtering, each size loaded the
/// first time text needs it; text is drawn from the smallest size at least as large as needed,
/// so it is scaled down a little at most. A missing font file falls back to the built-in font,
/// once logged.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    internal static readonly int[] Sizes = { 24, 40, 64, 96 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string _folder;
    private readonly Log _log;
    // Per name: the file's path (null when it cannot be used) and the sizes loaded so far.
    private readonly Dictionary<string, (string? Path, Font?[] Sizes)> _fonts = new(StringComparer.Ordinal);

    public UiFonts(string assetsFolder, Log log)
    {
        _folder = Path.Combine(assetsFolder, "fonts");
        _log = log;
    }

    /// <summary>The named font at the smallest size at least as large as <paramref name="pixelSize"/> (or its largest).</summary>
    public Font Get(string name, float pixelSize)
    {
        if (!_fonts.TryGetValue(name, out var set))
        {
            set = (Find(name), new Font?[Sizes.Length]);
            _fonts[name] = set;
        }
        if (set.Path is null) return Rl.GetFontDefault();
        int index = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.95f) { index = i; break; }
        if (set.Sizes[index] is { } loaded) return loaded;
        var font = Rl.LoadFontEx(set.Path, Sizes[index], Codepoints, Codepoints.Length);
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        set.Sizes[index] = font;
        return font;
    }

    /// <summary>The font file for a name, or null (logged) when there is none to use.</summary>
    private string? Find(string name)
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
        return path;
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
            foreach (var f in set.Sizes)
                if (f is { } font) Rl.UnloadFont(font);
        _fonts.Clear();
    }
}
